namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewQuestDetails"/>.</summary>
public sealed class ScriptQuestDetails : ScriptViewBase
{
    public required RectTransform rectContent;
}
