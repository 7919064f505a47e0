/*
 * Passes a hero's requests to run, turn and stop on to its CharMovement once the states that
 * forbid them are ruled out. Init subscribes to the auto-attack and speed events, which make the
 * hero idle and send out its new speed.
 */
namespace Kelm.Battle;

/// <summary>The gate through which a hero's player or AI asks it to run, turn and stop.</summary>
public sealed class HeroMovement : EntityComponent
{
    private CharMovement Movement => entity.charMovement;

    private bool MayRun => !entity.invade.IsInPassiveBack() && Movement.EnableRun && !entity.charStatus.IsTaunt;

    public void Init()
    {
        entity.heroAutoAttack.OnNoSearchTarget.Add(OnNoSearchTarget);
        entity.charProperty.OnMoveSpeedChange.Add(OnChangeMoveSpeed);
    }

    public void StartMove()
    {
        if (!MayRun)
        {
            return;
        }

        Movement.RefreshSpeed();
        Movement.StartRun();
    }

    public void AgentStartMoveToTarget(Entity target)
    {
        if (!MayRun)
        {
            return;
        }

        Movement.RefreshSpeed();
        Movement.StartRunTo(target);
    }

    /// <summary>
    /// Only a taunt blocks stopping. IsInPassiveBack, which blocks running and turning, does not.
    /// </summary>
    public void StopMove()
    {
        if (!entity.charStatus.IsTaunt)
        {
            Movement.StartIdle();
        }
    }

    public void ChangeForward(FPVector3 forward)
    {
        if (!entity.invade.IsInPassiveBack() && Movement.EnableTurn)
        {
            Movement.ChangeForward(forward);
        }
    }

    /// <summary>
    /// Goes straight to idle, past the taunt check in StopMove.
    /// </summary>
    private void OnNoSearchTarget() => Movement.StartIdle();

    private void OnChangeMoveSpeed(ObjHandle handle, int moveSpeed) =>
        Sync.SyncCharMoveSpeedChange(handle.inner_id, moveSpeed);
}
