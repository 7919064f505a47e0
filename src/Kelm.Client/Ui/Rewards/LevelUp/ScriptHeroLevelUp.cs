namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewHeroLevelUp"/>.</summary>
public sealed class ScriptHeroLevelUp : ScriptViewBase
{
    public required Text textLevel;
    public required RectTransform rectAssetNode;
}
