namespace Kelm.Engine;

/// <summary>Reads values that are spread evenly from 0 to 1.</summary>
public static class Ramp
{
    /// <summary>1 for an empty ramp.</summary>
    public static float At(ReadOnlySpan<float> values, float t)
    {
        if (values.IsEmpty)
        {
            return 1;
        }
        var (from, to, share) = Locate(values.Length, t);
        return MathEx.LerpUnclamped(values[from], values[to], share);
    }

    /// <summary>White for an empty ramp.</summary>
    public static Color At(ReadOnlySpan<Color> colors, float t)
    {
        if (colors.IsEmpty)
        {
            return Color.White;
        }
        var (from, to, share) = Locate(colors.Length, t);
        return Color.LerpUnclamped(colors[from], colors[to], share);
    }

    private static (int From, int To, float Share) Locate(int count, float t)
    {
        var place = MathEx.Clamp01(t) * (count - 1);
        var from = (int)place;
        return (from, Math.Min(from + 1, count - 1), place - from);
    }
}
