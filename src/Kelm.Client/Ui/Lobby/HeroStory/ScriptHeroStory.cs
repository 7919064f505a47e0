namespace Kelm.Game;

/// <summary>The controls of a hero's story.</summary>
public sealed class ScriptHeroStory : ScriptViewBase
{
    public required Button btnClose;
    public required Text textDesc;
}
