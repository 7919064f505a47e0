namespace Kelm.Engine;

/// <summary>Random numbers for presentation only. The simulation has a generator of its own.</summary>
public static class VisualRandom
{
    private static Random mSource = new();

    public static float Value => mSource.NextSingle();

    public static Vector3 Direction
    {
        get
        {
            var y = Range(-1f, 1f);
            var (sin, cos) = MathF.SinCos(Value * MathF.Tau);
            var radius = MathF.Sqrt(1 - y * y);
            return new(radius * cos, y, radius * sin);
        }
    }

    public static void Seed(int seed) => mSource = new(seed);

    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>From <paramref name="min"/> up to but excluding <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max) => max > min ? mSource.Next(min, max) : min;
}
