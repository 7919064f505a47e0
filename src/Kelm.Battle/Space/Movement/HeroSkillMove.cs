/*
 * Moves and turns a hero during a skill: the joystick event stores the latest direction, and Tick
 * turns it into steps while IsSkillRun holds.
 */
namespace Kelm.Battle;

/// <summary>Lets a hero walk and turn by the joystick during a skill that allows it.</summary>
public sealed class HeroSkillMove : EntityComponent
{
    private FPVector3 mSkillMoveForward;

    public void Init()
    {
        entity.heroCommand.OnJoystickMoveDirChange.Add(OnChangeForward);
        entity.RegisterTick(Tick);
    }

    public override void Reset() => mSkillMoveForward = FPVector3.Zero;

    private void OnChangeForward(FPVector3 direction)
    {
        // Stored even while turning is not allowed, so a later IsSkillRun has a direction at once.
        // Zero is stored too and halts the steps, but gives no facing.
        mSkillMoveForward = direction;
        if (entity.charStatus.IsSkillTurn && direction != FPVector3.Zero)
        {
            entity.transform.SetRotation(direction);
        }
    }

    private void Tick()
    {
        if (entity.charStatus.IsSkillRun)
        {
            entity.charMovement.Move(mSkillMoveForward * entity.charMovement.Speed * BattleTimer.DeltaTimeSec);
        }
    }
}
