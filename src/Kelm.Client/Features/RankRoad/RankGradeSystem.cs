using Gprotosync;
using static Kelm.Game.RankRoadLayout;

namespace Kelm.Game;

/// <summary>The rank road: where its grades and rewards stand, and how far the player has come along it.</summary>
public sealed class RankGradeSystem : FeatureSystem
{
    private readonly List<RankExpPos> mRankExpPosList = [];

    private IEnumerable<int> Rewards => mRankExpPosList.Where(node => node.IsReward).Select(node => node.RankExp);
    private int EndPosY => mRankExpPosList is [.., var last] ? last.PosY : 0;

    public override void Init()
    {
        WatchValue(RecordPaths.MaxRankGradeId, OnMaxRankGradeIdChange);
        var grades = Table.Instance.m_RankGradeProp.Values.Select(row => new RankExpPos(
            row.RankTotalExp,
            0,
            row.RankGradeId
        ));
        var rewards = Table.Instance.m_RankExpProp.Values.Select(row => new RankExpPos(row.RankExp, 0, 0));
        mRankExpPosList.AddRange(grades.Concat(rewards).OrderBy(node => node.RankExp));
    }

    public ProtoComm.RankGradeInfo? RankGradeInfo() => Record?.FightDataInfo?.RankGradeInfo;

    public List<RankExpPos> GetRankExpPosList() => mRankExpPosList;

    public int GetDataMaxRankGradeExp() => mRankExpPosList is [.., var last] ? last.RankExp : 0;

    public void InitRankExpPos()
    {
        RankExpPos? previous = null;
        foreach (var node in mRankExpPosList)
        {
            // A grade's node stands at the foot of its head, so the head counts towards whatever follows it.
            var floor = previous switch
            {
                null => node.IsReward ? 0 : RankBottomHeight,
                { IsReward: true } => previous.PosY + (node.IsReward ? 0 : RankTargetHeight),
                _ => previous.PosY + RankGradeHeadHeight,
            };
            node.PosY =
                floor
                + (node.IsReward ? RankTargetHeight : GetRankGradeItemHeight(node.RankGradeId) - RankGradeHeadHeight);
            previous = node;
        }
    }

    public int GetRankGradeItemHeight(int rankGradeId)
    {
        if (FindGrade(rankGradeId) is not { } grade)
        {
            return 0;
        }

        var height = RankGradeHeadHeight + RankGradeEndSpaceHeight;
        if (GetAddedLevelDatas(rankGradeId).Count > 0)
        {
            height += RankMapHeight;
        }

        var cardLines = (grade.UnlockSkills.Count + SkillCardsPerLine - 1) / SkillCardsPerLine;
        if (cardLines > 0)
        {
            height +=
                RankTitleBetweenMapSpaceHeight
                + RankSkillCardTitleHeight
                + cardLines * RankSkillCardLineHeight
                + RankMapBetweenSkillCardSpaceHeight;
        }

        return height;
    }

    /// <summary>The maps of a grade that the grade before it lacks.</summary>
    public List<RankLevelData> GetAddedLevelDatas(int rankGradeId)
    {
        var earlier = Table.Instance.GetRankGradeProp(rankGradeId - 1)?.LevelData ?? [];
        return
        [
            .. FindGrade(rankGradeId)?.LevelData.Where(level => earlier.All(known => known.LevelId != level.LevelId))
                ?? [],
        ];
    }

    /// <summary>The height of an experience between the nodes; 0 past the last one.</summary>
    public int GetRankExpPosY(int rankExp)
    {
        var index = mRankExpPosList.FindIndex(node => node.RankExp >= rankExp);
        if (index < 0)
        {
            return 0;
        }

        var above = mRankExpPosList[index];
        if (index == 0 || above.RankExp == rankExp)
        {
            return above.PosY;
        }

        var below = mRankExpPosList[index - 1];
        return below.PosY
            + (int)((float)(rankExp - below.RankExp) * (above.PosY - below.PosY) / (above.RankExp - below.RankExp));
    }

    /// <summary>Past the last node, the top of the road's extra stretch stands for <paramref name="maxRankExp"/>.</summary>
    public int GetCurRankExpPosY(int rankExp, int maxRankExp)
    {
        var end = GetDataMaxRankGradeExp();
        return rankExp <= end
            ? GetRankExpPosY(rankExp)
            : EndPosY + (rankExp - end) * RankOverMaxRankExpHeight / (Math.Max(rankExp, maxRankExp) - end);
    }

    public int GetMaxRankExpPosY(int rankExp) => GetCurRankExpPosY(rankExp, rankExp);

    public bool IsRankAwardAlreadyAward(int rankExp) =>
        RankGradeInfo()?.AlreadyAwardRankGradeExp.Contains(rankExp) == true;

    /// <summary>The experience of the first reward above the player's best; 0 when there is none.</summary>
    public int GetNextTargetExp() =>
        RankGradeInfo() is { } rank ? Rewards.FirstOrDefault(exp => exp > rank.MaxRankGradeExp) : 0;

    /// <summary>From 0 at the last reward reached to 1 at the next.</summary>
    public float GetNextTargetProcess()
    {
        if (RankGradeInfo() is not { } rank)
        {
            return 0;
        }

        var (last, next) = (Rewards.LastOrDefault(exp => exp <= rank.MaxRankGradeExp), GetNextTargetExp());
        if (rank.CurRankGradeExp < last)
        {
            return 0;
        }

        // Past the last reward the next one is 0, and the share towards it would turn negative: the bar stays full.
        return rank.CurRankGradeExp >= next ? 1 : (float)(rank.CurRankGradeExp - last) / (next - last);
    }

    /// <summary>The rewards reached and not yet claimed.</summary>
    public int GetAwardCount() =>
        Rewards.Count(exp => exp <= RankGradeInfo()?.MaxRankGradeExp && !IsRankAwardAlreadyAward(exp));

    public void GetRankGradeExpAwardReq(int rankGradeExp) => SendMsg.GetRankGradeExpAwardReq(rankGradeExp);

    public void GetRankGradeExpAwardRsp() => Events.Dispatch(EEventType.UpdateRankGradeAwardState);

    private static RankGradeProp? FindGrade(int rankGradeId)
    {
        var grade = Table.Instance.GetRankGradeProp(rankGradeId);
        if (grade is null)
        {
            SLogger.ErrorFormat("rankGradeProp == null, RankGradeId:{0}", rankGradeId);
        }

        return grade;
    }

    private static void OnMaxRankGradeIdChange(object? newValue, object? oldValue, SyncPath path)
    {
        if (newValue is int grade && oldValue is int oldGrade && grade > oldGrade)
        {
            TraceEventMgr.Instance.SetVNXPropertyRankGradeId($"{grade}");
        }
    }
}
