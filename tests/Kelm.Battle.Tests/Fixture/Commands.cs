/*
 * Builds command messages by hand, with vectors as raw fixed-point numbers, so that a test can
 * also spoil one before it is sent.
 */
namespace Kelm.Battle.Tests;

/// <summary>The commands that a player's client sends.</summary>
internal static class Commands
{
    public static SingleCommand Move(FPVector3 direction) =>
        new() { CommandType = (int)OperateCommandType.Joystick, Data64 = { Raws(direction) } };

    public static SingleCommand Stop() => new() { CommandType = (int)OperateCommandType.Joystick, SubCommandType = 2 };

    /// <summary>
    /// Data64 holds six numbers, the position at 0 to 2 and the direction at 3 to 5; without a
    /// target both of its numbers in Data are 0.
    /// </summary>
    public static SingleCommand Cast(
        int slot,
        FPVector3 position = default,
        FPVector3 direction = default,
        Entity? target = null
    ) =>
        new()
        {
            CommandType = (int)OperateCommandType.Attack,
            Data = { slot, target?.handle.index ?? 0, target?.Eid ?? 0 },
            Data64 = { Raws(position), Raws(direction) },
        };

    public static SingleCommand Invade() => new() { CommandType = (int)OperateCommandType.Invade };

    public static long[] Raws(FPVector3 vector) => [vector.X.RawValue, vector.Y.RawValue, vector.Z.RawValue];
}
