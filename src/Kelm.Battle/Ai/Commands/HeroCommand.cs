/*
 * Takes a player's commands one at a time and sends each to its handler in Hero, or to the
 * joystick code here. Around that dispatch it ends the AI's control and tells HeroAutoAttack that
 * the player has acted. Steering switches the automatic attack off, and letting go of the stick
 * switches it on again. Listeners learn of both through OnJoystickMoveDirChange, which Reset
 * empties, so they have to subscribe again afterwards.
 */
using JoyStickCommandType = ProtoComm.JoyStickCommandType;
using OperateCommandType = ProtoComm.OperateCommandType;

namespace Kelm.Battle;

/// <summary>Dispatches the commands that a frame carries for this hero's seat.</summary>
public sealed class HeroCommand : EntityComponent
{
    /// <summary>The steering direction, or zero when the stick is let go.</summary>
    public BTEvent<FPVector3> OnJoystickMoveDirChange { get; } = new();

    public void DoCommand(SingleCommand cmd)
    {
        var type = (OperateCommandType)cmd.CommandType;
        // The hand-back stops the AI's move, so it goes first: the command that takes the hero back is carried out.
        if (ShowsPlayerIsPresent(type))
        {
            entity.heroAIControl?.PlayerControl();
        }
        Dispatch(type, cmd);
        // A walk or a skill of the player's own moves the ring in which the hero then fights by itself.
        if (type is OperateCommandType.Attack or OperateCommandType.Joystick)
        {
            // Runs even if the handler refused the command, for instance because the hero is
            // taunted.
            entity.heroAutoAttack.Leave();
        }
    }

    public override void Reset() => OnJoystickMoveDirChange.Clear();

    /// <summary>
    /// Levelling a skill, chatting or changing the search mode is carried out without taking the
    /// hero back from the AI, and does not restart the idle count.
    /// </summary>
    private static bool ShowsPlayerIsPresent(OperateCommandType type) =>
        type
            is OperateCommandType.Attack
                or OperateCommandType.Joystick
                or OperateCommandType.Invade
                or OperateCommandType.MoveCamera
                or OperateCommandType.AttackMode;

    private void Dispatch(OperateCommandType type, SingleCommand cmd)
    {
        switch (type)
        {
            case OperateCommandType.Attack:
                entity.hero.HandleSkill(cmd);
                break;
            case OperateCommandType.Joystick:
                HandleJoystick(cmd);
                break;
            case OperateCommandType.SkillUp:
                entity.hero.HandleSkillUp(cmd);
                break;
            case OperateCommandType.Invade:
                entity.hero.HandleInvade(cmd);
                break;
            case OperateCommandType.QuickChat:
                entity.hero.HandleQuickChat(cmd);
                break;
            case OperateCommandType.AttackMode:
                entity.hero.HandleAttackMode(cmd);
                break;
            case OperateCommandType.SearchTargetMode:
                entity.hero.HandleSearchTargetMode(cmd);
                break;
            // Listed so that they are not logged as unsupported; a camera move has already done
            // its work by showing that the player is present.
            case OperateCommandType.Status or OperateCommandType.MoveCamera or OperateCommandType.Gm:
                break;
            default:
                SLogger.ErrorFormat("unsupported command: {0}", type);
                break;
        }
    }

    private void HandleJoystick(SingleCommand cmd)
    {
        switch ((JoyStickCommandType)cmd.SubCommandType)
        {
            // A direction that cannot be read matches no case, so the hero goes on as it was
            // steered before.
            case JoyStickCommandType.Joystickmove when CommandVectors.TryReadDirection(cmd.Data64, 0, out var stick):
                var level = stick.XZ.XOY;
                // Under this status the stick works in reverse: (1, 0, 0) steers the hero toward
                // (-1, 0, 0).
                Steer(entity.charStatus.IsNegativeDirection ? -level : level);
                break;
            case JoyStickCommandType.Joystickup:
                LetGo();
                break;
        }
    }

    private void Steer(FPVector3 direction)
    {
        entity.heroMovement.ChangeForward(direction);
        entity.heroMovement.StartMove();
        // Also ends an attack begun with the button. While the stick is held, further calls find
        // the switch already off and change nothing.
        entity.heroAutoAttack.SetAutoAttack(false);
        OnJoystickMoveDirChange.Invoke(direction);
        entity.heroShakeJoystick.OnJoystickMove(direction);
    }

    private void LetGo()
    {
        entity.heroMovement.StopMove();
        // Switched on in whatever attack mode; outside the automatic one, HeroAutoAttack still
        // waits for the button, a taunt or the AI before it attacks.
        entity.heroAutoAttack.SetAutoAttack(true);
        OnJoystickMoveDirChange.Invoke(FPVector3.Zero);
        entity.heroShakeJoystick.OnJoystickUp();
    }
}
