namespace Kelm.Game;

/// <summary>The controls of <see cref="RankGradeMapItem"/>.</summary>
public sealed class ScriptRankGradeMapItem : ScriptBase
{
    public required Text textName;
    public required Image imageMapIcon;
}
