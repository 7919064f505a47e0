namespace Kelm.Game;

/// <summary>The controls of <see cref="RankGradeItemMapItem"/>.</summary>
public sealed class ScriptRankGradeItemMapItem : ScriptBase
{
    public required Image imageMapIcon;
}
