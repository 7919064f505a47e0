using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>A velocity obstacle: the velocities that would run into one neighbour, a cone with a rounded tip.</summary>
internal readonly struct VO
{
    private readonly bool colliding;
    private readonly FPVector2 line1;
    private readonly FPVector2 dir1;
    private readonly FPVector2 line2;
    private readonly FPVector2 dir2;
    private readonly FPVector2 cutoffLine;
    private readonly FPVector2 cutoffDir;
    private readonly FPVector2 circleCenter;
    private readonly FP radius;

    /// <param name="center">The neighbour's position relative to the agent.</param>
    /// <param name="offset">The velocity at the cone's apex.</param>
    /// <param name="totalRadius">Both bodies' radii together.</param>
    public VO(FPVector2 center, FPVector2 offset, FP totalRadius, FP inverseHorizon, FP inverseDeltaTime)
    {
        var distance = center.Magnitude;
        colliding = distance < totalRadius;
        if (colliding)
        {
            // One line, beyond which three tenths of the overlap go within a frame.
            var push = Direction(center, distance) * (distance - totalRadius - FP.EN3) * FP.EN1 * 3 * inverseDeltaTime;
            dir1 = RightOf(push).Normalized;
            line1 = push + offset;
            return;
        }

        center *= inverseHorizon;
        distance = center.Magnitude;
        radius = totalRadius * inverseHorizon;
        circleCenter = center + offset;

        var cutoff = Direction(center, distance) * (distance - radius + FP.EN3);
        cutoffDir = LeftOf(cutoff).Normalized;
        cutoffLine = cutoff + offset;

        // Rounding can leave the ratio of two touching bodies just above 1, where there is no arc cosine.
        var alpha = FPMath.Atan2(-center.Y, -center.X);
        var delta = FPMath.Abs(FPMath.Acos(FPMath.Min(radius / distance, 1)));
        (line1, dir1) = Tangent(alpha + delta);
        (line2, dir2) = Tangent(alpha - delta);
    }

    public static FPVector2 RightOf(FPVector2 v) => new(v.Y, -v.X);

    /// <summary>The way out of the obstacle, and how deep the velocity lies in it: 0 outside.</summary>
    // Inlined: the velocity solver asks it a hundred times an obstacle for each agent that it steers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FPVector2 Gradient(FPVector2 p, out FP depth)
    {
        depth = 0;
        var first = SignedDistance(line1, dir1, p);
        if (first < 0)
        {
            return FPVector2.Zero;
        }

        if (colliding)
        {
            depth = first;
            return LeftOf(dir1);
        }

        var second = SignedDistance(line2, dir2, p);
        if (second < 0 || SignedDistance(cutoffLine, cutoffDir, p) <= 0)
        {
            return FPVector2.Zero;
        }

        if (FPVector2.Dot(p - line1, dir1) > 0 && FPVector2.Dot(p - line2, dir2) < 0)
        {
            var outwards = FPVector2.Normalize(p - circleCenter, out var fromCenter);
            depth = radius - fromCenter;
            return outwards;
        }

        depth = FPMath.Min(first, second);
        return LeftOf(first < second ? dir1 : dir2);
    }

    private static FPVector2 LeftOf(FPVector2 v) => new(-v.Y, v.X);

    /// <summary>The vector scaled to length 1, given its length: the same as normalising it, with one root fewer.</summary>
    private static FPVector2 Direction(FPVector2 v, FP magnitude) => magnitude == 0 ? FPVector2.Zero : v / magnitude;

    private static FP SignedDistance(FPVector2 a, FPVector2 dir, FPVector2 p) =>
        (p.X - a.X) * dir.Y - (p.Y - a.Y) * dir.X;

    private (FPVector2 Point, FPVector2 Direction) Tangent(FP angle)
    {
        var (sin, cos) = FPMath.SinCos(angle);
        var spoke = new FPVector2(cos, sin);
        return (spoke * radius + circleCenter, RightOf(spoke));
    }
}
