/*
 * Polls the keyboard and turns it into battle commands along two separate paths. UpdateKeys looks
 * for a pressed or released key in the slot table and hands presses to LocalGuideBattle as guide
 * commands. UpdateJoystick builds a direction from the held keys and sends joystick commands
 * through InputMgr. The second path keeps state between calls, the flag that tells a first push
 * from a continued one.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A developer's keyboard for the battle: walks the hero, and sends three tutorial commands. Nothing calls it.</summary>
public sealed class InputController : Behaviour
{
    private static readonly (Key Key, GuideCommandOperateType Type, int[] Parameters)[] Slots =
    [
        (Key.J, GuideCommandOperateType.CreateBoss, [6, 1, 1, 1, 0]),
        (Key.K, GuideCommandOperateType.CreateBattleTrigger, [1, 70, 4, 1, 6151]),
        (Key.L, GuideCommandOperateType.ClearSkillCoolDown, [1]),
    ];

    private bool mJoystickDown;

    public static void UpdateKeys()
    {
        // The first slot with a key that changed ends the scan, so one call sends at most one
        // command.
        for (var slot = 0; slot < Slots.Length; slot++)
        {
            var isPressed = Input.WasKeyPressed(Slots[slot].Key);
            if (isPressed || Input.WasKeyReleased(Slots[slot].Key))
            {
                DoSkillCommand(slot, isUp: !isPressed);
                return;
            }
        }
    }

    public void UpdateJoystick()
    {
        // Opposite keys cancel, as D with A gives 1 - 1 = 0. W with D gives (1, 0, 1), scaled to
        // about 0.707 on each axis, so a diagonal is no stronger than a straight push.
        var direction = new Vector3(
            Held(Key.D, Key.Right) - Held(Key.A, Key.Left),
            0,
            Held(Key.W, Key.Up) - Held(Key.S, Key.Down)
        ).Normalized;
        if (direction != Vector3.Zero)
        {
            // A push goes out as one Joystickdown, then Joystickmove on each later call, until a
            // zero direction sends a single Joystickup.
            var command = Joystick(mJoystickDown ? JoyStickCommandType.Joystickmove : JoyStickCommandType.Joystickdown);
            command.Data64.Add([((FP)direction.X).RawValue, 0, ((FP)direction.Z).RawValue]);
            mJoystickDown = true;
            InputMgr.Instance.DoCommand(command);
            BattleCameraMgr.Instance.CancelMoveCamera();
        }
        else if (mJoystickDown)
        {
            InputMgr.Instance.DoCommand(Joystick(JoyStickCommandType.Joystickup));
            mJoystickDown = false;
        }
    }

    private static void DoSkillCommand(int slot, bool isUp)
    {
        if (!isUp)
        {
            LocalGuideBattle.Instance.DoGuideCommand(
                new() { OperateType = Slots[slot].Type, Params = { Slots[slot].Parameters } }
            );
        }
    }

    private static int Held(Key letter, Key arrow) => Input.IsKeyHeld(letter) || Input.IsKeyHeld(arrow) ? 1 : 0;

    private static SingleCommand Joystick(JoyStickCommandType type) =>
        new() { CommandType = (int)OperateCommandType.Joystick, SubCommandType = (int)type };
}
