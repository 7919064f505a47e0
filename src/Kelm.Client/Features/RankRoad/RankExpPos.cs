namespace Kelm.Game;

/// <summary>A grade or a reward on the rank road.</summary>
public sealed class RankExpPos(int rankExp, int posY, int rankGradeId)
{
    public int RankExp { get; } = rankExp;

    /// <summary>0 until the road is laid out.</summary>
    public int PosY { get; set; } = posY;

    /// <summary>0 for a reward.</summary>
    public int RankGradeId { get; } = rankGradeId;

    public bool IsReward => RankGradeId == 0;
}
