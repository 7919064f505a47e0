namespace Kelm.Game;

/// <summary>The place of a rank reward's icon.</summary>
public sealed class ScriptRankGradeAwardItem : ScriptBase
{
    public required RectTransform rectAward;
}
