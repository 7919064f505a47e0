/*
 * Supplies the scalar arithmetic that the colour, vector, matrix and rotation types build on.
 * Clamp01 underlies the clamped blends, and Repeat underlies the angle wrapping. The methods keep
 * no state; Spring alone carries something from step to step, in a velocity that the caller owns.
 */
namespace Kelm.Engine;

/// <summary>Scalar helpers for presentation code. None of them throws.</summary>
public static class MathEx
{
    public const float Epsilon = 1e-5f;
    public const float DegToRad = MathF.PI / 180;
    public const float RadToDeg = 180 / MathF.PI;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged, unlike in Clamp01.
    /// </summary>
    public static float Clamp(float value, float min, float max) =>
        value < min ? min
        : value > max ? max
        : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min
        : value > max ? max
        : value;

    /// <summary>Clamps to 0..1; NaN becomes 0.</summary>
    public static float Clamp01(float value) => value > 0 ? MathF.Min(value, 1) : 0;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends would divide by zero, so they give 0. The ends may also descend: from 20 to 10,
    /// the value 15 gives 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0 : Clamp01((value - a) / (b - a));

    /// <summary>
    /// A target within reach is returned itself, so the step cannot overshoot or jitter around it.
    /// </summary>
    public static float StepTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + Sign(to - from) * maxStep;

    /// <summary>1 for zero and above, else -1.</summary>
    public static float Sign(float value) => value >= 0 ? 1 : -1;

    /// <summary>
    /// Floor rounds down, so negatives wrap upwards: Repeat(-30, 360) is -30 + 360 = 330. Rounding
    /// can lift a tiny negative to exactly length, so callers must expect that value too.
    /// </summary>
    public static float Repeat(float value, float length) =>
        length > 0 ? Clamp(value - MathF.Floor(value / length) * length, 0, length) : 0;

    /// <summary>The shortest turn between two angles, in degrees from -180 to 180.</summary>
    public static float DeltaAngle(float from, float to) =>
        Repeat(to - from, 360) is var turn && turn > 180 ? turn - 360 : turn;

    /// <summary>
    /// The tolerance is absolute up to magnitude 1 and grows with the larger value above it: about
    /// 0.001 at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>One step of a critically damped spring that reaches the target in about <paramref name="smoothTime"/>.</summary>
    public static float Spring(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // The lower bound keeps a zero smoothTime from dividing by zero; the spring is then just
        // very stiff.
        var omega = 2 / MathF.Max(smoothTime, 1e-4f);
        var decay = MathF.Exp(-omega * deltaTime);
        var offset = current - target;
        // This is the exact solution of the spring over deltaTime, not an Euler step, so long
        // frames stay stable. The velocity must be updated from the old offset, as here.
        var pull = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * pull) * decay;
        var remaining = (offset + pull) * decay;
        // Opposite signs mean this step crossed the target. Stopping there with no velocity
        // prevents overshoot.
        if (remaining * offset < 0)
        {
            velocity = 0;
            return target;
        }
        return target + remaining;
    }
}
