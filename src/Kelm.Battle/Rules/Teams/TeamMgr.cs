/*
 * Groups the fighters into teams and resolves seats, factions and flags to them. Init must supply
 * the battle data before CreateTeams, which builds the teams and fixes how many seats each one
 * holds. A team's index is its position in the list, and DoCommand, GetTeam and the score
 * comparison rely on that. Lookups that find no team give null or a neutral value instead of
 * throwing, and flags or factions without a mapping are logged as well.
 */
namespace Kelm.Battle;

/// <summary>Forms the teams, routes each seat's commands to its hero, and answers questions about the sides.</summary>
public sealed class TeamMgr
{
    // The hero, the skill slot, the skill and the stage.
    private const int SkillQueryLength = 4;

    private readonly List<Team> mTeams = [];
    private BattleData mBattleData = new();
    /// <summary>
    /// Divisor that turns a seat into a team. It is 0 until CreateTeams has run with fighters, and
    /// DoCommand drops commands while it is.
    /// </summary>
    private int mNumberPerTeam;

    public bool HasFirstBlood { get; set; }

    public void Init(BattleData battleData) => mBattleData = battleData;

    public void Release() => mTeams.Clear();

    /// <summary>Teams stand in the order in which their flags first appear among the fighters.</summary>
    public void CreateTeams()
    {
        var map = GameWorld.Instance.Map;
        // GroupBy keeps groups in order of first appearance and fighters in their order within a
        // group, so the seat arithmetic in DoCommand depends on the order of the fighter list.
        foreach (var fighters in mBattleData.Fighters.GroupBy(fighter => (TeamFlag)fighter.TeamFlag))
        {
            var team = new Team(mTeams.Count, fighters.Key, GetFactionType(fighters.Key), [.. fighters]);
            team.CreateHeros(map);
            mTeams.Add(team);
        }
        // Integer division that presumes teams of equal size: 10 fighters in 2 teams give 5. The
        // test for zero teams avoids dividing by zero.
        mNumberPerTeam = mTeams.Count == 0 ? 0 : mBattleData.Fighters.Count / mTeams.Count;
        // Sent once every team has its heroes, since Describe reads them, and before DoOnBorn acts
        // on them.
        SyncMgr.Instance.SyncCreateTeam(mTeams.ConvertAll(Describe));
        mTeams.ForEach(team => team.DoOnBorn());

        // Without a level row the teams and heroes stay, but no bases are created, and BaseHealth
        // then counts such teams as 0.
        if (Table.Instance.GetLevelProp(mBattleData.LevelId) is not { } level)
        {
            SLogger.ErrorFormat("LevelProp is null, LevelId:{0}", mBattleData.LevelId);
            return;
        }
        mTeams.ForEach(team => team.CreateTeamBase(map, level));
    }

    public void DoCommand(int seat, SingleCommand command)
    {
        // Negative seats must be stopped here: with 5 per team, -1 / 5 is 0 and -1 % 5 is -1,
        // which would reach team 0 with a negative place.
        if (seat >= 0 && mNumberPerTeam > 0)
        {
            // With 5 per team, seat 7 is place 2 of team 1. A seat past the last team gets null
            // from GetTeam and its command is dropped.
            GetTeam(seat / mNumberPerTeam)?.DoCommand(seat % mNumberPerTeam, command);
        }
    }

    public void DoQueryCommand(QueryCommand query)
    {
        if (query.OperateType != QueryCommandOperateType.Skill)
        {
            return;
        }
        if (query.Data.Count < SkillQueryLength)
        {
            SLogger.Error("技能查询命令，参数数量不正确");
            return;
        }
        foreach (var hero in GameWorld.Instance.EntityMgr.GetHeros())
        {
            if (hero.Eid == query.Data[0])
            {
                hero.heroSkillQuery.QuerySkill(query);
                return;
            }
        }
    }

    public List<Team> GetTeams() => mTeams;

    public Team? GetTeam(int teamIndex) => teamIndex >= 0 && teamIndex < mTeams.Count ? mTeams[teamIndex] : null;

    public FactionType GetFactionType(int teamIndex) => GetTeam(teamIndex)?.FactionType ?? FactionType.Max;

    public TeamFlag GetTeamFlag(int teamIndex) => GetTeam(teamIndex)?.TeamFlag ?? TeamFlag.TeamNone;

    /// <summary>
    /// Goes from index to flag, to the opposite flag, to its faction. An unknown index passes
    /// TeamNone along the chain, which logs two errors and ends in FactionType.Max.
    /// </summary>
    public FactionType GetOppositeFactionType(int teamIndex) =>
        GetFactionType(GetOppositeTeamFlag(GetTeamFlag(teamIndex)));

    public FactionType GetFactionType(TeamFlag flag) =>
        flag switch
        {
            TeamFlag.TeamRed => FactionType.Team2,
            TeamFlag.TeamBlue => FactionType.Team1,
            _ => Unsupported("GetFactionType Not Support, TeamFlag:{0}", flag, FactionType.Max),
        };

    /// <summary>
    /// Inverse of the flag overload of GetFactionType; a change to one mapping must be made in the
    /// other too.
    /// </summary>
    public TeamFlag GetTeamFlag(FactionType faction) =>
        faction switch
        {
            FactionType.Team1 => TeamFlag.TeamBlue,
            FactionType.Team2 => TeamFlag.TeamRed,
            _ => Unsupported("GetTeamFlag Not Support, FactionType:{0}", faction, TeamFlag.TeamNone),
        };

    public TeamFlag GetOppositeTeamFlag(TeamFlag flag) =>
        flag switch
        {
            TeamFlag.TeamRed => TeamFlag.TeamBlue,
            TeamFlag.TeamBlue => TeamFlag.TeamRed,
            _ => Unsupported("GetOppositeTeamFlag Not Support TeamFlag:{0}", flag, TeamFlag.TeamNone),
        };

    public List<Entity>? GetHeros(FactionType faction) => TeamOf(faction)?.GetHeros();

    /// <summary>
    /// A faction without a team answers false, not true.
    /// </summary>
    public bool IsAllHeroDead(FactionType faction) => TeamOf(faction)?.IsAllDead() ?? false;

    public List<Entity>? GetInvadedHeros(FactionType faction) => TeamOf(faction)?.GetInvadedHeros();

    public int GetInvadedHeroCount(FactionType faction) => GetInvadedHeros(faction)?.Count ?? 0;

    public void UpdateTeamInvadedList(FactionType invaded, Entity hero, bool add) =>
        TeamOf(invaded)?.UpdateInvadedList(hero, add);

    public void UpdatePressureScore(FactionType faction, int value) =>
        TeamOf(faction)?.UpdateSoldierLinePressure(value);

    /// <summary>The base with strictly less health, or the default handle.</summary>
    public ObjHandle GetLowHealthTeamBase() =>
        GetScoreDiffer(out var weakTeamIndex) > 0 && mTeams[weakTeamIndex].GetTeamBase() is { } weakBase
            ? weakBase.handle
            : default;

    /// <summary>How far the two bases' health lies apart; -1 unless there are two teams.</summary>
    public int GetScoreDiffer(out int weakTeamIndex)
    {
        weakTeamIndex = 0;
        // The -1 also keeps GetLowHealthTeamBase from naming a base, because it requires a
        // difference above zero.
        if (mTeams is not [var first, var second])
        {
            return Unsupported("not support Team.Count:{0}", mTeams.Count, -1);
        }
        // With 300 against 500 the lead is -200, so the first team is the weak one and 200 is
        // returned. On a tie the first team is still named, so callers must check that the result
        // is above zero.
        var lead = BaseHealth(first) - BaseHealth(second);
        weakTeamIndex = lead > 0 ? second.TeamIndex : first.TeamIndex;
        return Math.Abs(lead);
    }

    private Team? TeamOf(FactionType faction)
    {
        foreach (var team in mTeams)
        {
            if (team.FactionType == faction)
            {
                return team;
            }
        }
        return null;
    }

    /// <summary>
    /// A team without a base counts as having 0 health and so compares as the weaker side against
    /// any living base.
    /// </summary>
    private static int BaseHealth(Team team) => team.GetTeamBase()?.teamBase.Health ?? 0;

    private static TeamInfo Describe(Team team) =>
        new()
        {
            FactionType = (int)team.FactionType,
            HeroEntityInfo = { team.GetHeros().Select(EntitySnapshots.OfHero) },
        };

    /// <summary>
    /// Logs and returns in one expression, so that a switch arm can report a bad value and still
    /// yield a neutral result.
    /// </summary>
    private static T Unsupported<T>(string format, object value, T neutral)
    {
        SLogger.ErrorFormat(format, value);
        return neutral;
    }
}
