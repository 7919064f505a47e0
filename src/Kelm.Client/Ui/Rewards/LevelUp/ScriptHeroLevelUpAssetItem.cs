namespace Kelm.Game;

/// <summary>The controls of <see cref="HeroLevelUpAssetItem"/>.</summary>
public sealed class ScriptHeroLevelUpAssetItem : ScriptBase
{
    public required Image imgIcon;
    public required Text textNum;
}
