using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>Searches for the velocity nearest to an agent's wish that stays out of its obstacles. Reused by all agents.</summary>
internal sealed class VelocitySolver
{
    private const int TraceSteps = 50;
    private const int OverSpeedWeight = 3;
    private const int ObstacleWeight = 2;

    /// <summary>The most that a blocked wish is turned to the right, in radians, so that two who meet head-on pass.</summary>
    private static readonly FP SymmetryBreakingBias = FP.EN1;
    private static readonly FP DesiredVelocityWeight = FP.EN1;
    private static readonly FP StepPerDesiredSpeed = FP.EN1 * 2;
    private static readonly FP[] StepFactors =
    [
        .. Enumerable.Range(0, TraceSteps).Select(step => 1 - step / (FP)TraceSteps).Select(left => left * left),
    ];

    private readonly List<VO> mObstacles = [];
    private FPVector2 mDesiredVelocity;
    private FP mDesiredSpeed;
    private FP mMaxSpeed;
    private FP mStepSize;

    // The desired speed's square, which every score beyond it compares with.
    private long mSqrDesiredSpeed;

    /// <summary>The wish, with its bias once that is applied.</summary>
    public FPVector2 DesiredVelocity => mDesiredVelocity;

    private Span<VO> Obstacles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mObstacles);

    public void Begin(FPVector2 desiredVelocity, FP desiredSpeed, FP maxSpeed, FP radius)
    {
        mObstacles.Clear();
        (mDesiredVelocity, mDesiredSpeed, mMaxSpeed) = (desiredVelocity, desiredSpeed, maxSpeed);
        mSqrDesiredSpeed = VO.Product(desiredSpeed.RawValue, desiredSpeed.RawValue);
        mStepSize = FPMath.Max(radius, StepPerDesiredSpeed * desiredSpeed);
    }

    public void Add(in VO obstacle) => mObstacles.Add(obstacle);

    /// <summary>Whether the wish lies in an obstacle; if so it and the target point are turned a little to the right.</summary>
    public bool BiasDesiredVelocity(ref FPVector2 targetPoint)
    {
        var deepest = FP._0;
        foreach (ref var obstacle in Obstacles)
        {
            // Most wishes lie short of most obstacles' tips: those obstacles' sides can wait for a descent.
            if (obstacle.IsShortOfTip(mDesiredVelocity))
            {
                continue;
            }

            obstacle.WorkOutSides();
            obstacle.Gradient(mDesiredVelocity, out var depth);
            deepest = FPMath.Max(deepest, depth);
        }

        var speed = mDesiredVelocity.Magnitude;
        if (speed >= FP.EN3)
        {
            var angle = FPMath.Min(SymmetryBreakingBias, deepest / speed);
            mDesiredVelocity += VO.RightOf(mDesiredVelocity) * angle;
            targetPoint += VO.RightOf(targetPoint) * angle;
        }
        return deepest > 0;
    }

    /// <summary>The better end of two traces, from the current velocity and from the wish.</summary>
    public FPVector2 GradientDescent(FPVector2 currentVelocity)
    {
        // From the wish itself the second trace would take the first one's every step.
        if (currentVelocity == mDesiredVelocity)
        {
            return Trace(currentVelocity, out _);
        }

        // Both traces at once: neither waits on the other's arithmetic, so the processor overlaps them.
        var (current, desired) = (currentVelocity, mDesiredVelocity);
        var (bestCurrent, bestCurrentScore) = (current, FP.MaxValue);
        var (bestDesired, bestDesiredScore) = (desired, FP.MaxValue);
        for (var step = 0; ; step++)
        {
            var fromCurrent = EvaluateGradient(current, out var currentScore);
            var fromDesired = EvaluateGradient(desired, out var desiredScore);
            if (currentScore < bestCurrentScore)
            {
                (bestCurrent, bestCurrentScore) = (current, currentScore);
            }

            if (desiredScore < bestDesiredScore)
            {
                (bestDesired, bestDesiredScore) = (desired, desiredScore);
            }

            // The points after the last step would never be scored.
            if (step == TraceSteps - 1)
            {
                return bestCurrentScore < bestDesiredScore ? bestCurrent : bestDesired;
            }

            var length = FP.RawMultiply(StepFactors[step], mStepSize);
            current = StepDown(current, fromCurrent, length);
            desired = StepDown(desired, fromDesired, length);
        }
    }

    /// <summary>Walks down the gradient from one velocity; the best velocity met, and its score.</summary>
    internal FPVector2 Trace(FPVector2 p, out FP bestScore)
    {
        var best = p;
        bestScore = FP.MaxValue;
        for (var step = 0; ; step++)
        {
            var gradient = EvaluateGradient(p, out var score);
            if (score < bestScore)
            {
                (best, bestScore) = (p, score);
            }

            // The point after the last step would never be scored.
            if (step == TraceSteps - 1)
            {
                return best;
            }

            p = StepDown(p, gradient, FP.RawMultiply(StepFactors[step], mStepSize));
        }
    }

    /// <summary>How bad a velocity is, and the way to a better one. Of the obstacles only the deepest counts.</summary>
    // On raw values, as the vectors' operators would compute them: the traces' every step comes here twice.
    internal FPVector2 EvaluateGradient(FPVector2 p, out FP score)
    {
        var (px, py) = (p.X.RawValue, p.Y.RawValue);
        var (directionX, directionY, total) = (0L, 0L, 0L);
        foreach (ref var obstacle in Obstacles)
        {
            var depth = obstacle.RawGradient(px, py, out var outX, out var outY);
            var penalty = depth * ObstacleWeight + FP.RAW_ONE;
            if (depth > 0 && penalty > total)
            {
                (directionX, directionY, total) = (outX * ObstacleWeight, outY * ObstacleWeight, penalty);
            }
        }

        var (toX, toY) = (mDesiredVelocity.X.RawValue - px, mDesiredVelocity.Y.RawValue - py);
        var distance = FPMath.SqrtRaw(VO.Product(toX, toX) + VO.Product(toY, toY));
        if (distance > FP.EN4.RawValue)
        {
            var pull = (DesiredVelocityWeight.RawValue << FP.FractionBits) / distance;
            directionX += VO.Product(toX, pull);
            directionY += VO.Product(toY, pull);
            total += VO.Product(distance, DesiredVelocityWeight.RawValue);
        }

        var sqrSpeed = VO.Product(px, px) + VO.Product(py, py);
        if (sqrSpeed <= mSqrDesiredSpeed)
        {
            score = new(total);
            return new(new(directionX), new(directionY));
        }

        // A root of a positive raw, so at least 1/256: the quotients need no test of their divisor.
        var speed = FPMath.SqrtRaw(sqrSpeed);
        var (headingX, headingY) = ((px << FP.FractionBits) / speed, (py << FP.FractionBits) / speed);
        if (speed > mMaxSpeed.RawValue)
        {
            total += OverSpeedWeight * (speed - mMaxSpeed.RawValue);
            directionX -= OverSpeedWeight * headingX;
            directionY -= OverSpeedWeight * headingY;
        }

        var speedWeight = 2 * DesiredVelocityWeight.RawValue;
        score = new(total + VO.Product(speedWeight, speed - mDesiredSpeed.RawValue));
        return new(
            new(directionX - VO.Product(headingX, speedWeight)),
            new(directionY - VO.Product(headingY, speedWeight))
        );
    }

    /// <summary>One step of a trace: <paramref name="length"/> down the gradient, as the vectors' operators take it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static FPVector2 StepDown(FPVector2 p, FPVector2 gradient, long length)
    {
        var (x, y) = (gradient.X.RawValue, gradient.Y.RawValue);
        var sqrLength = VO.Product(x, x) + VO.Product(y, y);
        if (sqrLength < 1)
        {
            return p;
        }

        // The root of a positive raw is at least 1/256, so the quotients need no test of their divisor.
        var magnitude = FPMath.SqrtRaw(sqrLength);
        return new(
            new(p.X.RawValue + VO.Product((x << FP.FractionBits) / magnitude, length)),
            new(p.Y.RawValue + VO.Product((y << FP.FractionBits) / magnitude, length))
        );
    }
}
