/*
 * Gives one hero per Tick its turn, first its decision AI and then its action AI, and puts it back
 * at the end of the queue. Decisions are posted to the blackboard, where the triggers read them to
 * avoid repeating one. Team pressures are measured once per round and served from that snapshot in
 * between. Init must run before soldiers are registered, and again after Release.
 */
namespace Kelm.Battle;

/// <summary>Steps the heroes' AI in turn, one hero a frame, and keeps what all of them need to know.</summary>
public sealed partial class AIGameWorld
{
    private readonly BlackBoard mBlackBoard = new();
    private readonly Queue<Entity> mEntities = [];
    private readonly Dictionary<FactionType, int> mTeamPressure = [];
    private int mCalPressureElapse;

    private static GameWorld World => GameWorld.Instance;

    public void Init() =>
        mSoldierSearcher.Init(World.Map.GetMaxWaypointCount(), [FactionType.Team1, FactionType.Team2]);

    public void Release()
    {
        mBlackBoard.Release();
        mEntities.Clear();
        mTeamPressure.Clear();
        mRecoveryItemSet.Clear();
        mBossTargetSet.Clear();
        mSoldierSearcher.Release();
        mCalPressureElapse = 0;
    }

    public void AddHeroEntity(Entity hero) => mEntities.Enqueue(hero);

    public void Tick()
    {
        if (!BattleConst.EnableHeroAI || !mEntities.TryDequeue(out var hero))
        {
            return;
        }

        // The decision comes first so that the action can follow it in the same frame. Meanwhile
        // the hero is out of the queue, so triggers that walk the queue do not reach it.
        hero.heroDecisionAI.Tick();
        hero.heroActionAI.Tick();
        mEntities.Enqueue(hero);

        // The hero is back in the queue and counts: with ten heroes, nine Ticks return here and
        // the tenth measures the pressure.
        if (++mCalPressureElapse < mEntities.Count)
        {
            return;
        }

        mCalPressureElapse = 0;
        CalCurPressure();
    }

    public void SetHeroDecisonCmd(ObjHandle hero, DecisionType decision) => mBlackBoard.SetDecisionCmd(hero, decision);

    public DecisionType GetDecisionCmdByHandle(ObjHandle hero) => mBlackBoard.GetDecisionCmd(hero);

    public void CalCurPressure()
    {
        var teams = World.TeamMgr.GetTeams();
        for (var i = 0; i < teams.Count; i++)
        {
            mTeamPressure[teams[i].FactionType] = teams[i].GetCurTeamPressure();
        }
    }

    /// <summary>The stage as of the last full round; low before the first.</summary>
    public PressureStage GetTeamPressure(FactionType faction) => ToStage(mTeamPressure.GetValueOrDefault(faction));

    /// <summary>
    /// Unlike the other overload, this one tells an unmeasured faction apart: it returns None with
    /// a pressure of 0.
    /// </summary>
    public PressureStage GetTeamPressure(FactionType faction, out int pressure) =>
        mTeamPressure.TryGetValue(faction, out pressure) ? ToStage(pressure) : PressureStage.None;

    /// <summary>
    /// A missing value counts as 0 and equal pressures give false, so before the first measurement
    /// neither side is lower.
    /// </summary>
    public bool DefensePressureLowThan(FactionType faction) =>
        mTeamPressure.GetValueOrDefault(faction) < mTeamPressure.GetValueOrDefault(EnemyOf(faction));

    /// <summary>Always draws, also for a rate that cannot fail or cannot succeed.</summary>
    public bool ConfirmRate(int rate) => rate >= FPMathUtils.Range(1, 100);

    private static FactionType EnemyOf(FactionType faction) => Table.Instance.GetEnemyTeamFaction(faction);

    /// <summary>
    /// The bounds are inclusive: a pressure of exactly LowPressure is still Low.
    /// </summary>
    private static PressureStage ToStage(int pressure) =>
        pressure switch
        {
            <= HeroDecisionAgent.LowPressure => PressureStage.Low,
            <= HeroDecisionAgent.MiddlePressure => PressureStage.Middle,
            <= HeroDecisionAgent.HighPressure => PressureStage.High,
            _ => PressureStage.Super,
        };
}
