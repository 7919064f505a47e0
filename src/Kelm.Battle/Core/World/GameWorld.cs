/*
 * Carries a battle through Init, StartBattle, repeated Tick calls and Release, in that order. Init
 * stores the battle data and builds a fresh set of managers; StartBattle fills the world with
 * teams and map and announces the start; Tick advances the managers that need it. Commands and
 * queries are passed on to TeamMgr. CalFrameHash and SettleGrid are separate calls that the owner
 * of the loop makes, since Tick includes neither.
 */
namespace Kelm.Battle;

/// <summary>Creates, ticks and releases the managers of one battle. Every order in here is shared by all clients.</summary>
public sealed class GameWorld : Singleton<GameWorld>
{
    /// <summary>
    /// Null means that no battle is prepared. Init sets it first and Release clears it last, so the
    /// managers can read BattleData during both.
    /// </summary>
    private BattleData? mBattleData;

    public BattleData BattleData => mBattleData ?? throw new InvalidOperationException("No battle is prepared.");

    // Init replaces every manager, so that nothing survives from one battle to the next.
    public BattleEventMgr BattleEventMgr { get; private set; } = new();
    /// <summary>
    /// The initial instances only keep these properties from being null before the first Init; they
    /// have not been initialised.
    /// </summary>
    public Map Map { get; private set; } = new();
    public EntityAvoidanceMgr EntityAvoidanceMgr { get; private set; } = new();
    public EntityMgr EntityMgr { get; private set; } = new();
    public TeamMgr TeamMgr { get; private set; } = new();
    public TeamViewMgr TeamViewMgr { get; private set; } = new();
    public MonsterKillBroadcast MonsterKillBroadcast { get; private set; } = new();
    public LevelBroadcast LevelBroadcast { get; private set; } = new();
    public BattleStateMgr BattleStateMgr { get; private set; } = new();
    public SoldierLineMgr SoldierLineMgr { get; private set; } = new();
    public BuffItemCreatorMgr BuffItemCreatorMgr { get; private set; } = new();
    public BattleMiscLogic BattleMiscLogic { get; private set; } = new();
    public NpcCreatorMgr NpcCreatorMgr { get; private set; } = new();
    public SoldierLineBuffMgr SoldierLineBuffMgr { get; private set; } = new();
    public ScorePressureMgr ScorePressureMgr { get; private set; } = new();
    public AIGameWorld AIGameWorld { get; private set; } = new();
    public GatherEventMgr GatherEventMgr { get; private set; } = new();
    public BaseAlertMgr BaseAlertMgr { get; private set; } = new();

    public void Init(BattleData battleData)
    {
        mBattleData = battleData;
        // Loaded ahead of the managers, so that fixed-point maths in their Init finds the tables
        // in place.
        FPMathUtils.LoadTables(false);
        // Must precede the Init calls below, which would otherwise reach the previous battle's
        // objects. A reference to a manager kept from before this point is stale afterwards.
        CreateManagers();

        BattleEventMgr.Init();
        Map.Init(battleData.LevelId);
        EntityAvoidanceMgr.Init();
        EntityMgr.Init();
        TeamMgr.Init(battleData);
        MonsterKillBroadcast.Init();
        LevelBroadcast.Init(battleData.LevelId);
        BattleStateMgr.Init(battleData.LevelId);
        SoldierLineMgr.Init(battleData.LevelId, battleData.RankGradeId, battleData.SkillCardAvrLv);
        BattleMiscLogic.Init();
        SoldierLineBuffMgr.Init();
        ScorePressureMgr.Init();
        AIGameWorld.Init();
        GatherEventMgr.Init(battleData.LevelId, battleData.RankGradeId);
        BaseAlertMgr.Init();
    }

    /// <summary>
    /// Needs a preceding Init, for the managers as well as for BattleData. NpcCreatorMgr and
    /// BuffItemCreatorMgr are initialised here rather than in Init, after the teams and the map
    /// have been created.
    /// </summary>
    public void StartBattle()
    {
        TeamMgr.CreateTeams();
        Map.CreateMap();
        NpcCreatorMgr.Init(BattleData.LevelId);
        // Takes the teams that CreateTeams made above, so it cannot move ahead of that call.
        TeamViewMgr.CreatTeamView(TeamMgr.GetTeams());
        BuffItemCreatorMgr.Init();
        // Goes through the heroes that EntityMgr knows by now; one added later gets no first draw
        // from here.
        FirstRandForRandSkill();
        // Raised last, so the presentation receives it behind the events that the setup above has
        // raised.
        SyncMgr.Instance.SyncStartBattle();
    }

    /// <summary>
    /// Managers run one after another on shared state, so each sees what the earlier ones changed
    /// in this same tick. Moving a line changes the outcome of the battle and must happen on all
    /// clients alike.
    /// </summary>
    public void Tick()
    {
        SoldierLineMgr.Tick();
        EntityAvoidanceMgr.Tick();
        EntityMgr.Tick();
        TeamViewMgr.Tick();
        LevelBroadcast.Tick();
        BattleStateMgr.Tick();
        SoldierLineBuffMgr.Tick();
        AIGameWorld.Tick();
        GatherEventMgr.Tick();
        BaseAlertMgr.Tick();
    }

    /// <summary>
    /// Re-files everything that moved in the spatial grid. Done on every client before control leaves the
    /// simulation, so that one client's aiming query finds nothing left to re-file.
    /// </summary>
    public void SettleGrid() => Map.GridScene.UpdateDirtyNodes();

    /// <summary>Appends the heroes' state to the running checksum, from the last container position down.</summary>
    public void CalFrameHash()
    {
        var entities = FastContainer<Entity>.Instance;
        for (var i = entities.Count - 1; i >= 0; i--)
        {
            // The pattern passes over empty slots and entities of other types.
            if (entities.Items[i] is { entityType.Type: GameEntityType.Hero } hero)
            {
                hero.CalFrameHash();
            }
        }
    }

    public void DoCommand(int seat, SingleCommand command) => TeamMgr.DoCommand(seat, command);

    public void DoQueryCommand(QueryCommand? query)
    {
        if (query is not null)
        {
            TeamMgr.DoQueryCommand(query);
        }
    }

    public void Release()
    {
        // Makes a second Release, or one without an Init, do nothing.
        if (mBattleData is null)
        {
            return;
        }
        // Managers set up in Init are released in reverse, so that a later one can still use those
        // it was built upon. BattleEventMgr, the first to be initialised, therefore goes last.
        BaseAlertMgr.Release();
        GatherEventMgr.Release();
        AIGameWorld.Release();
        SoldierLineBuffMgr.Release();
        NpcCreatorMgr.Release();
        BattleMiscLogic.Release();
        BuffItemCreatorMgr.Release();
        SoldierLineMgr.Release();
        BattleStateMgr.Release();
        LevelBroadcast.Release();
        MonsterKillBroadcast.Release();
        TeamViewMgr.Release();
        TeamMgr.Release();
        EntityMgr.Release();
        EntityAvoidanceMgr.Release();
        Map.Release();
        BattleEventMgr.Release();
        mBattleData = null;
    }

    private void CreateManagers()
    {
        BattleEventMgr = new();
        Map = new();
        EntityAvoidanceMgr = new();
        EntityMgr = new();
        TeamMgr = new();
        TeamViewMgr = new();
        MonsterKillBroadcast = new();
        LevelBroadcast = new();
        BattleStateMgr = new();
        SoldierLineMgr = new();
        BuffItemCreatorMgr = new();
        BattleMiscLogic = new();
        NpcCreatorMgr = new();
        SoldierLineBuffMgr = new();
        ScorePressureMgr = new();
        AIGameWorld = new();
        GatherEventMgr = new();
        BaseAlertMgr = new();
    }

    /// <summary>
    /// Gives each random skill its first concrete skill at the start of the battle. The draws
    /// follow the order of heroes and then of their skills, so that order has to be the same on all
    /// clients.
    /// </summary>
    private void FirstRandForRandSkill()
    {
        foreach (var hero in EntityMgr.GetHeros())
        {
            var skills = hero.charSkill.GetSkills();
            // Going by index rather than foreach tolerates RandSkill replacing entries of the list
            // during the loop.
            for (var i = 0; i < skills.Count; i++)
            {
                if (skills[i].IsRandSkill)
                {
                    hero.charSkill.RandSkill(skills[i].OriginSkillId);
                }
            }
        }
    }
}
