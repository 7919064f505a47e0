using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>
/// A velocity obstacle: the velocities that would run into one neighbour, a cone with a rounded tip. Its sides are
/// worked out only once a velocity lies beyond the line that cuts off its tip, since none short of that lies in it.
/// </summary>
internal struct VO
{
    private readonly bool colliding;
    private FPVector2 line1;
    private FPVector2 dir1;
    private FPVector2 line2;
    private FPVector2 dir2;
    private readonly FPVector2 cutoffLine;
    private readonly FPVector2 cutoffDir;
    private readonly FPVector2 circleCenter;
    private readonly FP radius;

    // What the sides are worked out from, relative to the apex and scaled by the horizon.
    private readonly FPVector2 center;
    private readonly FP distance;
    private bool sidesPending;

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

        this.center = center *= inverseHorizon;
        this.distance = distance = center.Magnitude;
        radius = totalRadius * inverseHorizon;
        circleCenter = center + offset;

        var cutoff = Direction(center, distance) * (distance - radius + FP.EN3);
        cutoffDir = LeftOf(cutoff).Normalized;
        cutoffLine = cutoff + offset;
        sidesPending = true;
    }

    /// <summary>
    /// Whether the velocity lies so far short of the tip of the obstacle that these would make that no rounding of its
    /// making could put it beyond: then the obstacle would neither block nor turn it, and need not be made to tell.
    /// Worked out in doubles, with a margin some five times the made obstacle's own rounding.
    /// </summary>
    public static bool IsClearlyShortOfTip(
        FPVector2 center,
        FPVector2 offset,
        FP totalRadius,
        FP inverseHorizon,
        FPVector2 p
    )
    {
        // Raws, far enough inside their range that no product of the obstacle's making runs over.
        const double Bound = 1 << 24;
        const double Slack = 1.0 / 64;
        const double Grain = 256;
        const double ShortestTip = FP.RAW_ONE / 16;

        var (cx, cy) = ((double)center.X.RawValue, (double)center.Y.RawValue);
        var (ax, ay) = ((double)(p.X.RawValue - offset.X.RawValue), (double)(p.Y.RawValue - offset.Y.RawValue));
        var horizon = (double)inverseHorizon.RawValue / FP.RAW_ONE;
        if (
            Math.Abs(cx) > Bound
            || Math.Abs(cy) > Bound
            || Math.Abs(ax) > Bound
            || Math.Abs(ay) > Bound
            || horizon <= 0
            || horizon > 1
        )
        {
            return false;
        }

        // Well apart, so that the rounded length tells them apart too; and a tip far enough out that its line's
        // direction, the normalised cutoff, is sure to within a fraction of the slack.
        var distance = Math.Sqrt(cx * cx + cy * cy);
        var gap = distance - totalRadius.RawValue;
        var tip = gap * horizon + FP.EN3.RawValue;
        if (gap < Slack * distance + Grain || tip < ShortestTip)
        {
            return false;
        }

        var along = (ax * cx + ay * cy) / distance;
        return along <= tip - Slack * (Math.Abs(ax) + Math.Abs(ay) + tip + distance * horizon) - Grain;
    }

    /// <summary>Whether the velocity lies short of the line that cuts off the tip, and so outside the obstacle.</summary>
    public readonly bool IsShortOfTip(FPVector2 p) => !colliding && SignedDistance(cutoffLine, cutoffDir, p) <= 0;

    /// <summary>Works out the cone's two sides, which <see cref="Gradient"/> needs, unless that is done.</summary>
    public void WorkOutSides()
    {
        if (!sidesPending)
        {
            return;
        }

        // Rounding can leave the ratio of two touching bodies just above 1, where there is no arc cosine.
        var alpha = FPMath.Atan2(-center.Y, -center.X);
        var delta = FPMath.Abs(FPMath.Acos(FPMath.Min(radius / distance, 1)));
        (line1, dir1) = Tangent(alpha + delta);
        (line2, dir2) = Tangent(alpha - delta);
        sidesPending = false;
    }

    public static FPVector2 RightOf(FPVector2 v) => new(v.Y, -v.X);

    /// <summary>The way out of the obstacle, and how deep the velocity lies in it: 0 outside.</summary>
    // Inlined: the velocity solver asks it a hundred times an obstacle for each agent that it steers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly FPVector2 Gradient(FPVector2 p, out FP depth)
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

    /// <summary>
    /// The same as <see cref="Gradient"/> on raw values, bit for bit: the way out in <paramref name="outX"/> and
    /// <paramref name="outY"/>, and the depth returned. The velocity solver's inner loop, where the vectors' operators
    /// would leave the compiler more temporaries than it keeps in registers. The sides are worked out the first time
    /// that a velocity lies beyond the tip: three in four obstacles of a descent never see one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long RawGradient(long px, long py, out long outX, out long outY)
    {
        (outX, outY) = (0, 0);
        if (sidesPending)
        {
            if (RawIsShortOfTip(px, py))
            {
                return 0;
            }

            WorkOutSides();
        }

        var first = RawSignedDistance(line1.X.RawValue, line1.Y.RawValue, dir1.X.RawValue, dir1.Y.RawValue, px, py);
        if (first < 0)
        {
            return 0;
        }

        if (colliding)
        {
            (outX, outY) = (-dir1.Y.RawValue, dir1.X.RawValue);
            return first;
        }

        var second = RawSignedDistance(line2.X.RawValue, line2.Y.RawValue, dir2.X.RawValue, dir2.Y.RawValue, px, py);
        if (second < 0 || RawIsShortOfTip(px, py))
        {
            return 0;
        }

        if (
            RawDot(line1.X.RawValue, line1.Y.RawValue, dir1.X.RawValue, dir1.Y.RawValue, px, py) > 0
            && RawDot(line2.X.RawValue, line2.Y.RawValue, dir2.X.RawValue, dir2.Y.RawValue, px, py) < 0
        )
        {
            var (x, y) = (px - circleCenter.X.RawValue, py - circleCenter.Y.RawValue);
            var fromCenter = Product(x, x) + Product(y, y);
            if (fromCenter >= 1)
            {
                // The root of a positive raw is at least 1/256, so the quotients need no test of their divisor.
                fromCenter = FPMath.SqrtRaw(fromCenter);
                (outX, outY) = ((x << FP.FractionBits) / fromCenter, (y << FP.FractionBits) / fromCenter);
            }

            return radius.RawValue - fromCenter;
        }

        if (first < second)
        {
            (outX, outY) = (-dir1.Y.RawValue, dir1.X.RawValue);
            return first;
        }

        (outX, outY) = (-dir2.Y.RawValue, dir2.X.RawValue);
        return second;
    }

    /// <summary>A product of two raws, as <see cref="FP"/> multiplies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Product(long a, long b) => (a * b) >> FP.FractionBits;

    private static FPVector2 LeftOf(FPVector2 v) => new(-v.Y, v.X);

    // Each coordinate on its own, so that the compiler reads it where it lies rather than copying the vectors.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long RawSignedDistance(long ax, long ay, long dirX, long dirY, long px, long py) =>
        Product(px - ax, dirY) - Product(py - ay, dirX);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool RawIsShortOfTip(long px, long py) =>
        RawSignedDistance(
            cutoffLine.X.RawValue,
            cutoffLine.Y.RawValue,
            cutoffDir.X.RawValue,
            cutoffDir.Y.RawValue,
            px,
            py
        ) <= 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long RawDot(long ax, long ay, long dirX, long dirY, long px, long py) =>
        Product(px - ax, dirX) + Product(py - ay, dirY);

    /// <summary>The vector scaled to length 1, given its length: the same as normalising it, with one root fewer.</summary>
    private static FPVector2 Direction(FPVector2 v, FP magnitude) => magnitude == 0 ? FPVector2.Zero : v / magnitude;

    private static FP SignedDistance(FPVector2 a, FPVector2 dir, FPVector2 p) =>
        (p.X - a.X) * dir.Y - (p.Y - a.Y) * dir.X;

    private readonly (FPVector2 Point, FPVector2 Direction) Tangent(FP angle)
    {
        var (sin, cos) = FPMath.SinCos(angle);
        var spoke = new FPVector2(cos, sin);
        return (spoke * radius + circleCenter, RightOf(spoke));
    }
}
