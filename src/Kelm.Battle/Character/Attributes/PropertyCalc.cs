/*
 * Computes integer attribute values: level 1 yields the base value, each further level adds one
 * grow, and Clamp returns max if min exceeds it.
 */
namespace Kelm.Battle;

/// <summary>The integer arithmetic of attributes.</summary>
public static class PropertyCalc
{
    public static int CalcAttr(int baseValue, int grow, int lv) => baseValue + grow * (lv - 1);

    public static int Clamp(int value, int min, int max) => Min(Max(value, min), max);

    public static int Max(int value, int bound) => Math.Max(value, bound);

    public static int Min(int value, int bound) => Math.Min(value, bound);
}
