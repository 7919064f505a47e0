/*
 * Finds the two keys around a time and blends their values by the ease, holding the first or last
 * value outside the keys.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>One number over a clip's time from 0 to 1: a smooth line through its keys that never overshoots them.</summary>
internal sealed class Curve(float[] times, float[] values, KeyEase ease, bool loops)
{
    public float At(float time)
    {
        // The strict comparison keeps span above zero even where two keys share a time; -1 means
        // that the time is at or past the last key.
        var next = Array.FindIndex(times, key => key > time);
        if (next <= 0)
        {
            return next == 0 ? values[0] : values[^1];
        }
        var (from, to, span) = (values[next - 1], values[next], times[next] - times[next - 1]);
        var t = (time - times[next - 1]) / span;
        return ease switch
        {
            KeyEase.Smooth => float.Lerp(from, to, t * t * (3 - 2 * t))
                + span * t * (1 - t) * (Tangent(next - 1) * (1 - t) - Tangent(next) * t),
            KeyEase.In => float.Lerp(from, to, t * t),
            KeyEase.Out => float.Lerp(from, to, 1 - MathF.Pow(1 - t, 3)),
            KeyEase.Step => from,
            _ => float.Lerp(from, to, t),
        };
    }

    private float Tangent(int key)
    {
        var last = times.Length - 1;
        if (!loops && (key == 0 || key == last))
        {
            return 0;
        }
        // In a loop the first and last keys both use the last and first segments, so the line
        // crosses the seam without a kink.
        var (before, after) = (Slope(key == 0 ? last - 1 : key - 1), Slope(key == last ? 0 : key));
        // The harmonic mean leans to the flatter side: slopes 1 and 3 give 1.5. A peak, a dip or a
        // flat side gives 0.
        return before * after <= 0 ? 0 : 2 * before * after / (before + after);
    }

    private float Slope(int from) => (values[from + 1] - values[from]) / (times[from + 1] - times[from]);
}
