using Kelm.Common;
using RES;

namespace Kelm.Data;

// Lookups behind the game's rules: tuning values, factions, cooldowns and ranks.
public sealed partial class Table
{
    public int GetGlobalInt(GlobalType globalType) =>
        GetGlobalProp(globalType)?.Val ?? Missing("globalProp is null, globalType:{0}", globalType);

    public int GetExpOptionInt(ExpOptionType expOptionType) =>
        GetExpOptionProp(expOptionType)?.Val ?? Missing("expOptionProp is null, expOptionType:{0}", expOptionType);

    public int GetGoldOptionInt(GoldOptionType goldOptionType) =>
        GetGoldOptionProp(goldOptionType)?.Val ?? Missing("goldOptionProp is null, goldOptionType:{0}", goldOptionType);

    public int GetMvpScoreOptionInt(MvpScoreOptionType mvpScoreOptionType) =>
        GetBattleMvpScoreOption(mvpScoreOptionType)?.Val
        ?? Missing("mvpScoreOption is null, MvpScoreOptionType:{0}", mvpScoreOptionType);

    public int GetGatherEventOptionInt(GatherEventOptionType gatherEventOptionType) =>
        GetGatherEventOption(gatherEventOptionType)?.Value
        ?? Missing("gatherEventOption == null, gatherEventOptionType:{0}", gatherEventOptionType);

    /// <summary>A skill's cooldown in milliseconds. The first entry of the mode decides; 0 there means the usual one.</summary>
    public int GetSkillCoolDownTime(int skillId, FightMode mode)
    {
        if (GetSkillProp(skillId) is not { } skill)
        {
            return 0;
        }

        for (var i = 0; i < skill.ModeCoolDown.Count; i++)
        {
            var entry = skill.ModeCoolDown[i];
            if (entry.Mode == mode)
            {
                return entry.Time != 0 ? entry.Time : skill.Cooldown;
            }
        }
        return skill.Cooldown;
    }

    /// <summary>How a unit of faction <paramref name="a"/> stands towards one of <paramref name="b"/>.</summary>
    public FactionResult FactionCheckFaction(FactionType a, FactionType b) =>
        (uint)a < mFactionMatrix.Count && (uint)b < FactionCount ? mFactionMatrix[(int)a][(int)b] : FactionResult.None;

    public bool FactionIsEnemy(FactionType a, FactionType b) => FactionCheckFaction(a, b) == FactionResult.Hostile;

    public bool FactionIsFriend(FactionType a, FactionType b) => FactionCheckFaction(a, b) == FactionResult.Friendly;

    public bool IsNeutral(FactionType a, FactionType b) => FactionCheckFaction(a, b) == FactionResult.Neutral;

    /// <summary>Appends the teams against whose vision a unit of faction <paramref name="f"/> is tracked.</summary>
    public void GetEnemyViewFaction(FactionType f, ICollection<int> enemyFaction)
    {
        if (f is FactionType.Team2 or FactionType.Monster)
        {
            enemyFaction.Add((int)FactionType.Team1);
        }

        if (f is FactionType.Team1 or FactionType.Monster)
        {
            enemyFaction.Add((int)FactionType.Team2);
        }
    }

    public FactionType GetEnemyTeamFaction(FactionType type)
    {
        if (type is FactionType.Team1 or FactionType.Team2)
        {
            return type == FactionType.Team1 ? FactionType.Team2 : FactionType.Team1;
        }

        SLogger.ErrorFormat("GetOppositeFactionType Not Support FactionType:{0}", type);
        return FactionType.Max;
    }

    /// <summary>A new list of the cards that a robot hero starts with.</summary>
    public List<int> GetHeroAiSkillCard(int heroId, int model)
    {
        if (GetHeroAiSkilllist(heroId, model) is { } groups)
        {
            return [.. groups.SelectMany(group => group).Select(entry => entry.SkillCardId)];
        }

        SLogger.ErrorFormat("HeroSkillCardList is null. heroId:{0}, model:{1}", heroId, model);
        return [];
    }

    public int GetCharElementRestraintValue(CharElementType type1, CharElementType type2) =>
        GetCharElementProp(type1, type2)?.Value ?? 0;

    /// <summary>The rank grade held with that many rank points; 0 below the first grade.</summary>
    public int GetRankGradeId(int rankExp)
    {
        if (m_RankGradeProp.Count == 0)
        {
            SLogger.Error("RankGradeProp count is 0");
            return 0;
        }

        if (GetRankGradeProp(m_RankGradeProp.Count) is not { } top)
        {
            return Missing("RankGradeProp is null. id:{0}", m_RankGradeProp.Count);
        }

        if (rankExp >= top.RankTotalExp)
        {
            return top.RankGradeId;
        }

        return m_RankGradeProp.Values.First(grade => grade.RankTotalExp > rankExp).RankGradeId - 1;
    }

    /// <summary>The grade of a skill card's score; 0 below the first grade.</summary>
    /// <param name="nextScore">The score of the next grade, or 0 at the top.</param>
    public int GetSkillCardRankGrade(int score, out int nextScore)
    {
        var grade = 0;
        nextScore = 0;
        foreach (var row in m_SkillCardGrade.Values)
        {
            if (score < row.TotalScore)
            {
                nextScore = row.TotalScore;
                break;
            }
            grade = row.Id;
        }
        return grade;
    }

    public bool IsCSMsg(int cmd) => m_CSMsgProp.ContainsKey(cmd);

    private static int Missing(string format, object key)
    {
        SLogger.ErrorFormat(format, key);
        return 0;
    }
}
