/*
 * Judges whether a lane soldier's target suits its current skill, runs after that target, and
 * measures how long the chase keeps it off the lane. Init subscribes the handlers, loads the
 * settings and starts MonsterTree; from then on Tick counts pursuit time before the base class
 * steps the tree, which calls back in through the agent. A run order in PursueTarget sets
 * mPursuing, Tick reads it, and StopPursuing clears it.
 */
namespace Kelm.Battle;

/// <summary>A lane soldier marches along its path, fights what it meets, and gives up a chase that leads too far off.</summary>
public sealed partial class MonsterAi : NpcAi
{
    /// <summary>The tutorial switches this off to hold its soldiers.</summary>
    public bool enable;

    private readonly MonsterAgent mAgent;
    private bool mInCombatState;
    private bool mPursuing;

    // Time spent off the lane: in this pursuit, and beyond the free allowance in all pursuits of this fight.
    private int mPursuePreElapse;
    private int mPursueElapse;

    public MonsterAi() => mAgent = new MonsterAgent(this);

    protected override IAgent Agent => mAgent;

    public void Init(int id)
    {
        enable = true;
        mCurPathPoint = entity.npcPathFinder.GetCurPathPoint();
        HeedTauntAndStopBattle();
        if (!Start(id))
        {
            return;
        }

        StartAiEvents();
        BehaviourTreeMgr.Instance.Start(mAgent, MonsterTree.Name);
    }

    public AiType GetAiType() => Settings.AiType;

    public bool InCombat() => mInCombatState;

    public void SetEnterCombat() => mInCombatState = true;

    public void Idle() => entity.charMovement.StartIdle();

    /// <summary>
    /// Without a current sub-skill, a living target is enough.
    /// </summary>
    public override bool IsTargetValid() =>
        base.IsTargetValid() && (GetCurSubSkillProp() is not { } subSkill || IsFilterTargetSubSkill(subSkill));

    /// <summary>
    /// A self-cast skill makes the soldier its own target, which is in range at once; the strict
    /// distance test of the base class would refuse it when AiRange is 0.
    /// </summary>
    public override bool IsTargetInAttackRange() =>
        IsTargetValid() && (TargetHandle == entity.handle || base.IsTargetInAttackRange());

    /// <summary>Keeps a target that suits the current skill, and never picks a boss or a train.</summary>
    public void SearchTarget()
    {
        if (BeginSearch() is not { } subSkill || IsFilterTargetSubSkill(subSkill))
        {
            return;
        }

        if (subSkill.SelectParamType == SkillCastSelectParamType.Self)
        {
            SetTarget(entity.handle);
        }
        else if (FindTarget(subSkill) is { npcProperty: not { NpcType: NpcType.Boss or NpcType.Train } } found)
        {
            // A rejected or missing find leaves the old target in place, and PursueTarget then
            // fails if that one does not suit the skill.
            SetTarget(found.handle);
        }
    }

    public NodeStatus PursueTarget()
    {
        if (!IsTargetValid() || GetValidTarget() is not { } target)
        {
            StopPursuing();
            return NodeStatus.Failure;
        }
        // With no skill there is no range to close, so the chase counts as done.
        if (CurSkillId == 0)
        {
            StopPursuing();
            return NodeStatus.Success;
        }
        if (IsTargetInAttackRange())
        {
            StopPursuing();
            Idle();
            return NodeStatus.Success;
        }
        // ToBase shares this stamp: a chase begun 200 after a repeated march order gets its first
        // run order only when more than 500 have passed.
        if (IsRunOrderDue())
        {
            mPursuing = true;
            entity.charMovement.StartRunTo(target);
        }
        return NodeStatus.Running;
    }

    /// <summary>
    /// Measured from the soldier to its target, not from the lane; without a living target the
    /// answer is false.
    /// </summary>
    public bool IsExceedPursueMaxDis() =>
        StopPursuingIf(
            GetValidTarget() is { } target
                && entity.SqrDistanceTo(target) >= CharacterQueries.SqrLength(Settings.PursueMaxDistance)
        );

    public bool IsExceedPursueTime() => StopPursuingIf(mPursueElapse > Settings.PursueTime);

    public void AddRegenHealthBuff()
    {
        var buff = Settings.ReturnManorBuff;
        if (buff > 0 && !entity.charNormalStatusEffect.HasStatusEffect(buff))
        {
            entity.charNormalStatusEffect.AddStatusEffect(buff, entity.handle);
        }
    }

    public override void Reset()
    {
        enable = mInCombatState = mLeaveBattleState = mPursuing = false;
        mPursuePreElapse = mPursueElapse = mLastStartReturnToBasePathTime = 0;
        mCurPathPoint = FPVector3.Zero;
        base.Reset();
    }

    protected override void Tick()
    {
        if (!enable)
        {
            return;
        }

        // Counted on every frame, not just at AI steps. A frame inside the path area pauses the
        // count without clearing it.
        if (mPursuing && !InBasePathArea())
        {
            mPursuePreElapse += BattleTimer.DeltaTime;
            // If PrePursueTime is 1000 and a frame lasts 50, the 20th counted frame is the first
            // one charged to mPursueElapse.
            if (mPursuePreElapse >= Settings.PrePursueTime)
            {
                mPursueElapse += BattleTimer.DeltaTime;
            }
        }
        base.Tick();
    }

    /// <summary>
    /// The old target may not suit the new skill, so the search does not wait for the interval.
    /// </summary>
    protected override void OnCurSkillChanged() => SearchTarget();

    private bool IsFilterTargetSubSkill(SubSkillProp subSkill)
    {
        if (GetValidTarget() is not { } target)
        {
            return false;
        }

        if (subSkill.SelectParamType == SkillCastSelectParamType.Self)
        {
            return target == entity;
        }

        if (
            subSkill.AutoSearchTargetInfo is { } search
            && Table.Instance.FactionCheckFaction(target.entityFaction.Faction, entity.entityFaction.Faction)
                != search.FactionResult
        )
        {
            return false;
        }

        // One matching entry is enough; with an empty list no target suits the skill.
        for (var i = 0; i < subSkill.AutoTargetData.Count; i++)
        {
            if (TargetSearcher.FilterType(subSkill.AutoTargetData[i], target))
            {
                return true;
            }
        }
        return false;
    }

    private bool StopPursuingIf(bool exceeded)
    {
        if (exceeded)
        {
            StopPursuing();
        }

        return exceeded;
    }

    /// <summary>
    /// Time already charged to mPursueElapse stays, but the next chase gets its free allowance
    /// anew.
    /// </summary>
    private void StopPursuing()
    {
        mPursuing = false;
        mPursuePreElapse = 0;
    }
}
