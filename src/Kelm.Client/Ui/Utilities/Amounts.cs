namespace Kelm.Game;

/// <summary>
/// Writes the numbers of the player's record for the room that a screen gives them: no amount below nothing or past its
/// cap, no change past the most that its box shows, no bar's figure past its target, no time past the longest that a
/// table gives. Only a faulty record holds more,
/// and its figures would run out of their boxes.
/// </summary>
public static class Amounts
{
    /// <summary>An amount between 0 and its cap.</summary>
    public static string Of(long amount, long cap) => $"{Within(amount, cap)}";

    /// <summary>The "value/target" of a bar, its value between 0 and the target.</summary>
    public static string Progress(long value, long target) => $"{Within(value, target)}/{Math.Max(target, 0)}";

    public static long Within(long value, long cap) => Math.Clamp(value, 0, Math.Max(cap, 0));

    /// <summary>A change with its sign, "-12", "+0" or "+15", no further from 0 than <paramref name="most"/>.</summary>
    public static string Signed(long change, long most) =>
        Change(change, most) is var shown && shown < 0 ? $"{shown}" : $"+{shown}";

    /// <summary>A change, gain or loss, no further from 0 than <paramref name="most"/>.</summary>
    public static long Change(long change, long most) => Math.Clamp(change, -Math.Max(most, 0), Math.Max(most, 0));

    /// <summary>A 1-based place in a list: "-" for none, and past <paramref name="most"/> the most with a "+".</summary>
    public static string Place(long place, long most) =>
        place < 1 ? "-"
        : place > most ? $"{most}+"
        : $"{place}";
}
