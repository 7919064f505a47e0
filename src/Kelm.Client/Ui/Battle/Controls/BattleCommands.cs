/*
 * Turns the input of the battle controls into messages for InputMgr. Orders go through Send to
 * DoCommand, while Query builds its own message for DoQueryCommand. Slots, ids and modes travel in
 * Data and vectors in Data64 as raw FP values. Entries are told apart by position alone, so their
 * order must not change.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Builds the commands of the battle's controls and hands them to the input sink.</summary>
internal static class BattleCommands
{
    private const int SelfControlledAttack = 1;

    public static void Joystick(JoyStickCommandType type, Vector2 vector)
    {
        // A vector this short has no usable direction, so nothing is sent. The limit applies to
        // the squared length and so stands for a length of 0.00001.
        if (vector.LengthSquared < 1e-10f)
        {
            return;
        }

        var direction = vector.Normalized;
        // How far the stick is pushed is lost: (3, 4) goes out as the raw values of 0.6, 0 and
        // 0.8, with the stick's y in third place.
        Send(OperateCommandType.Joystick, (int)type, [], [Raw(direction.X), 0, Raw(direction.Y)]);
    }

    public static void JoystickUp() => Send(OperateCommandType.Joystick, (int)JoyStickCommandType.Joystickup, [], []);

    /// <summary>
    /// Shares its command type with Cast; the subcommand, 1 here and 0 there, tells the two apart.
    /// </summary>
    public static void Attack(AttackPreference preference) =>
        Send(OperateCommandType.Attack, SelfControlledAttack, [(int)preference], []);

    public static void SearchTargetMode(int mode) => Send(OperateCommandType.SearchTargetMode, 0, [mode], []);

    public static void Invade(InvadeCommandType type) => Send(OperateCommandType.Invade, (int)type, [], []);

    /// <param name="strengthenId">Counts from 1; 0 asks for none.</param>
    public static void SkillUp(int slot, int strengthenId) =>
        Send(OperateCommandType.SkillUp, 0, [slot, strengthenId], []);

    public static void Cast(int slot, int targetIndex, int targetEid, Vector3 point, Vector2 direction) =>
        Send(OperateCommandType.Attack, 0, [slot, targetIndex, targetEid], Aim(point, direction));

    public static void Query(
        JoyStickCommandType type,
        int eid,
        SkillInfo skill,
        int stage,
        Vector3 point,
        Vector2 direction
    ) =>
        InputMgr.Instance.DoQueryCommand(
            new()
            {
                OperateType = QueryCommandOperateType.Skill,
                SubType = (int)type,
                Data = { eid, skill.SkillSlot, skill.ExeSkillId, stage },
                Data64 = { Aim(point, direction) },
            }
        );

    /// <summary>
    /// The direction is flat, so its two components fill the x and z places around a 0.
    /// </summary>
    private static long[] Aim(Vector3 point, Vector2 direction) =>
        [Raw(point.X), Raw(point.Y), Raw(point.Z), Raw(direction.X), 0, Raw(direction.Y)];

    private static long Raw(float value) => ((FP)value).RawValue;

    private static void Send(OperateCommandType type, int subType, int[] data, long[] data64) =>
        InputMgr.Instance.DoCommand(
            new()
            {
                CommandType = (int)type,
                SubCommandType = subType,
                Data = { data },
                Data64 = { data64 },
            }
        );
}
