namespace Kelm.Battle;

/// <summary>A summoned unit, or one placed by the tutorial, has no lane: it runs to what it finds and attacks it.</summary>
public sealed class SummonNpcAi : NpcAi
{
    private readonly MovableAgent mAgent;

    public SummonNpcAi() => mAgent = new MovableAgent(this);

    protected override IAgent Agent => mAgent;

    public void Init(int id)
    {
        HeedTauntAndStopBattle();
        if (Start(id))
        {
            BehaviourTreeMgr.Instance.Start(mAgent, MovableTree.Name);
        }
    }

    /// <summary>Whether a pursuit should start. A unit told to stop fighting starts one, which fails and halts it.</summary>
    public bool SearchTarget() =>
        StopBattleFlag
        || (
            !InSearchInterval()
            && BeginSearch() is { } subSkill
            && FindTarget(subSkill) is { } found
            && SetTarget(found.handle)
        );

    public NodeStatus PursueTarget()
    {
        var target = GetValidTarget();
        if (target is null || IsTargetInAttackRange())
        {
            entity.charMovement.StartIdle();
            return target is null ? NodeStatus.Failure : NodeStatus.Success;
        }
        if (IsRunOrderDue())
        {
            entity.charMovement.StartRunTo(target);
        }

        return NodeStatus.Running;
    }

    public NodeStatus AutoAttack()
    {
        if (!InSelectSkillInterval() && SelectSkill() != 0)
        {
            CastSkill();
        }

        return NodeStatus.Running;
    }

    // A summoned unit may well have nothing to cast.
    protected override void OnEmptySkillList() { }
}
