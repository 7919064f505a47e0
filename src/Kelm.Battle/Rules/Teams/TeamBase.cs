/*
 * Charges a team's health for enemy soldiers that reach its base. Init loads the first toll stage,
 * builds the circle around the base and registers Tick, so nothing happens before it. Each tick
 * searches that circle for hostile soldiers, takes the current stage's toll for every one found,
 * and then moves to the next stage if its time has passed. Health changes after Init go through
 * ModifyHealth, which tells the clients, raises the score event and ends the base at zero. Release
 * hands the circle back to the pool, and Reset clears the state for the next use.
 */
namespace Kelm.Battle;

/// <summary>A team's base. Its health is the score: each enemy soldier that walks in is spent and takes some.</summary>
public sealed class TeamBase : EntityComponent
{
    private static readonly RepeatedField<SearchTargetTypeInfo> sSoldiers =
    [
        new SearchTargetTypeInfo { EntityType = GameEntityType.Npc, SubType = (int)NpcType.SoldierMonster },
    ];
    private static readonly SearchTargetInfo sAllHostile = new() { FactionResult = FactionResult.Hostile };

    /// <summary>
    /// Scratch list for the search, cleared and refilled each tick, so its contents mean nothing
    /// between ticks.
    /// </summary>
    private readonly List<TargetParam> mTargets = new(10);
    private ShapeGroup? mShapeGroup;
    private TeambaseInjuredStageProp? mCurTeambaseInjuredProp;
    private int mCurStage;
    private bool mEndStage;

    public int MaxHealth { get; private set; }
    public int Health { get; private set; }
    public int TeamIndex { get; private set; }

    /// <summary>Whether a soldier's toll grows as the battle goes on.</summary>
    public bool stageChangeEnable { get; set; }

    public void Init(int maxHealth, int radius, int teamIndex)
    {
        stageChangeEnable = true;
        Health = MaxHealth = maxHealth;
        TeamIndex = teamIndex;
        ChangeStage();
        mShapeGroup = ShapeUtil.CreateShapeGroupOnlyCircle(radius, entity.transform.Position.XZ);
        entity.RegisterTick(Tick);
    }

    /// <summary><paramref name="npcId"/> is the row of the soldier that caused the change, or 0.</summary>
    public void ModifyHealth(int delta, int npcId)
    {
        // Zero is final: once Health is 0, even a positive delta is ignored, so Dead cannot run a
        // second time through here.
        if (delta == 0 || Health == 0 || World.BattleStateMgr.IsBattleResult)
        {
            return;
        }
        // Clamped at zero: with 3 health left, a delta of -5 gives 0, and that clamped value is
        // what gets synced.
        Health = Math.Max(0, Health + delta);
        Sync.SyncTeamBaseHealthChange(entity.Eid, Health, npcId);
        World.BattleEventMgr.Dispatch(BattleEventType.TeamScoreChange);
        if (Health == 0)
        {
            Dead();
        }
    }

    public override void Release() => ClassPoolMgr.Instance.Return(mShapeGroup);

    public override void Reset()
    {
        Health = MaxHealth = TeamIndex = mCurStage = 0;
        mEndStage = stageChangeEnable = false;
        mShapeGroup = null;
        mCurTeambaseInjuredProp = null;
        mTargets.Clear();
    }

    private void Tick()
    {
        // The toll comes before the stage check, so soldiers found in the tick that ends a stage
        // still pay the old stage's price.
        DoIntervalSkillEffect();
        // With no stage row loaded, the comparison with null is false and the stage stays as it
        // is.
        if (stageChangeEnable && !mEndStage && mCurTeambaseInjuredProp?.StageEndTime < BattleTimer.CombatTime)
        {
            ChangeStage();
        }
    }

    private void DoIntervalSkillEffect()
    {
        if (mShapeGroup is null)
        {
            return;
        }
        mTargets.Clear();
        TargetSearcher.CommonSearchTarget(
            mShapeGroup,
            sSoldiers,
            sAllHostile,
            entity,
            includeDead: false,
            checkView: false,
            onlyCheckGrassView: false,
            includeImmuneSelect: true,
            mTargets,
            0
        );
        foreach (var target in mTargets)
        {
            if (target.handle.Get<Entity>() is { } soldier)
            {
                // If several soldiers arrive in one tick and an early one brings the base to zero,
                // the later calls return at once, but those soldiers are still told to attack.
                ModifyHealth(-(mCurTeambaseInjuredProp?.InjuredValue ?? 0), soldier.npcProperty.NpcId);
                soldier.charState.AttackTeamBase(entity.Eid);
            }
        }
    }

    // After the last row its toll stays in force.
    private void ChangeStage()
    {
        // The counter is raised before the lookup, so the call from Init, starting at 0, asks for
        // row 1.
        var next = Table.Instance.GetTeambaseInjuredStageProp(++mCurStage);
        mEndStage = next is null;
        mCurTeambaseInjuredProp = next ?? mCurTeambaseInjuredProp;
    }

    private void Dead()
    {
        World.BattleEventMgr.Dispatch(BattleEventType.TeamBaseDead, entity);
        Sync.SyncTeamBaseDead(entity.Eid);
        entity.SetInvalid();
    }
}
