/*
 * Marches a lane soldier from path point to path point until it is in base range, and brings it
 * back to the lane after a chase. The return is a fixed series: StartReturnToBasePath drops the
 * target and picks the point, ReturnToBasePath runs there until the path area is reached, and
 * EndReturnToBasePath ends the fight.
 */
namespace Kelm.Battle;

public sealed partial class MonsterAi
{
    private FPVector3 mCurPathPoint;
    private bool mLeaveBattleState;
    private int mLastStartReturnToBasePathTime;

    public bool InLeaveBattle() => mLeaveBattleState;

    public void SetEnterLeaveBattle() => mLeaveBattleState = true;

    public bool InBaseRange() => entity.npcPathFinder.InBaseRange();

    public NodeStatus ToBase()
    {
        if (InBaseRange())
        {
            return NodeStatus.Success;
        }

        if (entity.npcPathFinder.NearCurPathPoint())
        {
            mCurPathPoint = entity.npcPathFinder.GetNextPathPoint();
            entity.charMovement.StartRunTo(mCurPathPoint);
        }
        else if (IsRunOrderDue())
        {
            entity.charMovement.StartRunTo(mCurPathPoint);
        }
        return NodeStatus.Running;
    }

    public void StartReturnToBasePath()
    {
        ClearTarget();
        entity.npcPathFinder.StartReturnToBasePathArea();
        mCurPathPoint = entity.npcPathFinder.GetCurPathPoint();
    }

    public NodeStatus ReturnToBasePath()
    {
        if (InBasePathArea())
        {
            Idle();
            return NodeStatus.Success;
        }
        if (IsRunOrderDue(ref mLastStartReturnToBasePathTime))
        {
            entity.charMovement.StartRunTo(mCurPathPoint);
        }

        return NodeStatus.Running;
    }

    public void EndReturnToBasePath()
    {
        // Charged pursuit time outlives a single chase, so it is cleared here; otherwise the next
        // fight would begin with its allowance partly spent.
        mLeaveBattleState = mInCombatState = false;
        mPursueElapse = 0;
    }

    private bool InBasePathArea() =>
        World.Map.IsSoldierInBasePathArea(entity.entityFaction.Faction, entity.transform.Position);
}
