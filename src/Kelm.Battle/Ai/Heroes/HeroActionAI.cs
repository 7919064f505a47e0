/*
 * Holds the actions and questions through which the behaviour tree plays a hero. Init must run
 * first, as it reads the faction, fills the card list, subscribes to hero events and starts the
 * tree; SetAIEnable then switches the agent on, and Tick steps it. The tree reads the decision
 * from the blackboard, picks a target, and calls actions whose NodeStatus tells it whether to go
 * on. Running and attacking alternate: StartRunTo turns the automatic attack off and StopMove
 * turns it back on. Death pauses the agent without clearing Enable, so that revival can resume it.
 */
namespace Kelm.Battle;

/// <summary>Carries out a computer-played hero's decision: it runs to a target, fights, invades or recovers.</summary>
public sealed partial class HeroActionAI : EntityComponent
{
    private const int StartRunToPursueInterval = 500;
    /// <summary>
    /// Ranges are compared as squared distances: 36 stands for 6 units, and the 9 below for 3.
    /// </summary>
    private const int MaxSqrRangeToBoss = 36;
    private const int SqrRangeToRecoveryItem = 9;

    private readonly HeroActionAgent mAgent;
    private int mLastStartRunToPursueTime;
    private EInvadeStage mPreviousInvadeStage;
    private ObjHandle mRecoveryOrRetreatActionTarget;

    public HeroActionAI() => mAgent = new HeroActionAgent(this);

    public bool Enable { get; private set; }
    public FactionType Faction { get; private set; }

    /// <summary>The half on which the hero looks for recovery items.</summary>
    public FactionType RecoverySide =>
        Stage == EInvadeStage.InvadeSuccess ? Table.Instance.GetEnemyTeamFaction(Faction) : Faction;

    private static AIGameWorld AiWorld => World.AIGameWorld;
    private EInvadeStage Stage => entity.invade.InvadeStage;

    public void Init(int heroId, int aiModel)
    {
        Faction = entity.entityFaction.Faction;
        InitCards(heroId, aiModel);
        entity.heroData.OnLevelUp.Add(OnLevelUp);
        entity.charState.OnDead.Add(OnDead);
        entity.heroRevive.OnRevive.Add(OnRevive);
        BehaviourTreeMgr.Instance.Start(mAgent, HeroActionTree.Name);
    }

    public void SetAIEnable(bool active)
    {
        Enable = mAgent.IsActive = active;
        if (active)
        {
            // Points gained while the AI was off are spent now, since OnLevelUp ignores levels
            // reached in that time.
            HandleCardLevel();
            return;
        }
        // Ends a run that the tree had begun and gives back the automatic attack, which would
        // otherwise stay off from StartRunTo.
        StopMove();
        DropTarget();
    }

    public void Tick()
    {
        if (BattleConst.EnableHeroAI && Enable)
        {
            mAgent.Step();
        }
    }

    public DecisionType GetDecisionCmd() => AiWorld.GetDecisionCmdByHandle(entity.handle);

    public bool HasInvadedHero() => World.TeamMgr.GetInvadedHeroCount(Faction) > 0;

    public bool HasTargetInAutoAttackRange() => entity.heroSearchTarget.HasAttackTarget();

    public bool IsTargetInAttackRange()
    {
        if (GetValidTarget() is not { } target)
        {
            return false;
        }

        var sqrRange = entity.heroAutoAttack.MaxCastSqrRange;
        // Against a boss the hero closes in to 6 units even if it can cast from farther: a squared
        // range of 64 is cut to 36, while 25 stays 25.
        if (GetDecisionCmd() == DecisionType.AttackBoss && sqrRange > MaxSqrRangeToBoss)
        {
            sqrRange = MaxSqrRangeToBoss;
        }

        return entity.SqrDistanceTo(target) <= sqrRange;
    }

    /// <summary>
    /// Running while a living target is out of range, Success once it is in range, Failure when
    /// there is none. The last two also stop the hero.
    /// </summary>
    public NodeStatus PursueTarget()
    {
        if (GetValidTarget() is { } target && !IsTargetInAttackRange())
        {
            return KeepRunningTo(target);
        }

        // Read before StopMove, which starts a new search, so the answer describes the target for
        // which the hero stopped.
        var status = IsTargetValid() ? NodeStatus.Success : NodeStatus.Failure;
        StopMove();
        return status;
    }

    public void StopMove()
    {
        entity.heroMovement.StopMove();
        entity.heroAutoAttack.SetAutoAttack(true, agent: true);
        entity.heroSearchTarget.SearchTarget();
    }

    /// <summary>The normal attacks are the automatic attack's business; this adds the cards.</summary>
    public NodeStatus AutoAttack()
    {
        if (entity.invade.IsInPassiveBack())
        {
            return NodeStatus.Failure;
        }

        // The node keeps running whether or not a card was cast; SelectSkill sets the pace.
        CastSkill();
        return NodeStatus.Running;
    }

    public NodeStatus StartInvade()
    {
        if (entity.invade.IsInvaded)
        {
            return NodeStatus.Failure;
        }

        entity.invade.StartInvading();
        return NodeStatus.Running;
    }

    public NodeStatus StartInvadeBack()
    {
        if (!entity.invade.IsInvaded)
        {
            return NodeStatus.Failure;
        }

        entity.invade.StartInvadeBack(EInvadeBackType.Active);
        return NodeStatus.Running;
    }

    /// <summary>Breaks the channel the way a player would: by walking off, to a soldier or else to a teammate.</summary>
    public void BreakInvading()
    {
        if (Stage != EInvadeStage.Invading)
        {
            return;
        }

        if (AiWorld.GetSoldierByWaypoint(Faction).Get<Entity>() is { } soldier)
        {
            // Starts at once, without the interval that KeepRunningTo observes, because the
            // channel has to be broken now.
            StartRunTo(soldier);
            return;
        }
        foreach (var mate in Faction.Heroes())
        {
            // Mates who have crossed over are left out, as they are on the other half.
            if (mate != entity && mate.invade.InvadeStage != EInvadeStage.InvadeSuccess)
            {
                StartRunTo(mate);
            }
        }
    }

    public NodeStatus RecoveryOrRetreatAction()
    {
        // The chosen item is kept until it is gone or the hero's stage changes, because
        // RecoverySide depends on the stage and the old item may then lie on the wrong half.
        if (!mRecoveryOrRetreatActionTarget.IsValid<Entity>() || Stage != mPreviousInvadeStage)
        {
            mPreviousInvadeStage = Stage;
            mRecoveryOrRetreatActionTarget = AiWorld.GetRecoveryItemByFaction(RecoverySide, entity);
        }
        if (mRecoveryOrRetreatActionTarget.Get<Entity>() is not { } item)
        {
            StopMove();
            return NodeStatus.Failure;
        }
        return entity.SqrDistanceTo(item) <= SqrRangeToRecoveryItem ? NodeStatus.Success : KeepRunningTo(item);
    }

    public override void Reset()
    {
        mAgent.Unload();
        mCards.Clear();
        Enable = false;
        Faction = default;
        mPreviousInvadeStage = EInvadeStage.NotInvade;
        mCurPursueTarget = mRecoveryOrRetreatActionTarget = default;
        // A last time kept from a longer battle could exceed the current combat time; the
        // difference would be negative and hold back runs and casts.
        mSearchPursueTargetElapse = mReselectHeroTargetElapse = mLastStartRunToPursueTime = mLastSelectSkillTime = 0;
    }

    private NodeStatus KeepRunningTo(Entity target)
    {
        // Renews the move order only now and then: after a start at 4000, a call at 4500 lets the
        // run go on and one at 4501 orders it again towards the target.
        if (BattleTimer.CombatTime - mLastStartRunToPursueTime > StartRunToPursueInterval)
        {
            mLastStartRunToPursueTime = BattleTimer.CombatTime;
            StartRunTo(target);
        }
        return NodeStatus.Running;
    }

    private void StartRunTo(Entity target)
    {
        entity.heroMovement.AgentStartMoveToTarget(target);
        entity.heroAutoAttack.SetAutoAttack(false, agent: true);
    }

    private void OnDead(Entity dead, Entity? killer)
    {
        if (!Enable)
        {
            return;
        }

        // Releases the target, and with it the lock on an NPC, so that a dead hero does not keep
        // others away from it.
        DropTarget();
        mAgent.IsActive = false;
    }

    /// <summary>
    /// Takes the value of Enable rather than true, so a hero whose AI was switched off while it was
    /// dead stays idle.
    /// </summary>
    private void OnRevive(Entity revived) => mAgent.IsActive = Enable;
}
