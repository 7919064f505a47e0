namespace Kelm.Game;

/// <summary>The controls of a card's story.</summary>
public sealed class ScriptSkillCardStory : ScriptViewBase
{
    public required Button btnClose;
    public required Image imgIcon;
    public required Text textDesc;
}
