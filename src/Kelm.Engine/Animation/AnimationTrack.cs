namespace Kelm.Engine;

/// <summary>The keys of one value of one node below the animated object.</summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>The node, as a path from the animated object; empty for that object itself, "*" for its first child.</summary>
    public string Path { get; set; } = "";

    /// <summary>
    /// "position", "rotation" (Euler degrees), "scale", "active", "color", "alpha", or the name of a number, vector or
    /// colour of one of the node's components.
    /// </summary>
    public string Property { get; set; } = "";
    public KeyEase Ease { get; set; }

    /// <summary>Seconds, ascending.</summary>
    public float[] Times { get; set; } = [];

    /// <summary>The same count of numbers, one to four, for each key.</summary>
    public float[] Values { get; set; } = [];

    public Vector4 Evaluate(float time)
    {
        var found = Array.BinarySearch(Times, time);
        var next = found < 0 ? ~found : found + 1;
        if (next == 0 || next == Times.Length)
        {
            return Key(Math.Max(next - 1, 0));
        }
        var t = MathEx.InverseLerp(Times[next - 1], Times[next], time);
        return Vector4.LerpUnclamped(
            Key(next - 1),
            Key(next),
            Ease switch
            {
                KeyEase.Smooth => t * t * (3 - 2 * t),
                KeyEase.In => t * t,
                KeyEase.Out => t * (2 - t),
                KeyEase.Step => 0,
                _ => t,
            }
        );
    }

    private Vector4 Key(int index)
    {
        var width = Times.Length == 0 ? 0 : Values.Length / Times.Length;
        var value = Vector4.Zero;
        for (var i = 0; i < width; i++)
        {
            value[i] = Values[index * width + i];
        }
        return value;
    }
}
