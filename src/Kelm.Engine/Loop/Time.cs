namespace Kelm.Engine;

/// <summary>The clocks of the frame loop, in seconds.</summary>
public static class Time
{
    private const float DefaultFixedStep = 0.02f;
    private const float MinFixedStep = 0.001f;
    private const double MaxFrameStep = 1.0 / 3;

    private static long mStart;
    private static double mGameTime;
    private static double mUnscaledTime;
    private static double mFixedDebt;
    private static float mFrameDelta;

    /// <summary>The source of real time, wall-clock time and the time zone; the host sets it.</summary>
    public static TimeProvider Provider
    {
        get;
        internal set
        {
            field = value;
            mStart = value.GetTimestamp();
        }
    } = TimeProvider.System;

    /// <summary>Scaled time since the previous frame; during a fixed step, the length of that step.</summary>
    public static float Delta => InFixedStep ? FixedDelta : mFrameDelta;
    public static float UnscaledDelta { get; private set; }
    public static float FixedDelta
    {
        get;
        set => field = MathF.Max(value, MinFixedStep);
    } = DefaultFixedStep;
    public static float Scale { get; set; } = 1;
    public static bool InFixedStep { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Scaled time at the start of this frame.</summary>
    public static float SinceStart => (float)mGameTime;
    public static float UnscaledSinceStart => (float)mUnscaledTime;

    /// <summary>Unscaled, and moving during a frame too.</summary>
    public static float RealSinceStart => (float)Provider.GetElapsedTime(mStart).TotalSeconds;
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;

    internal static void Advance(double seconds)
    {
        FrameCount++;
        UnscaledDelta = (float)seconds;
        mUnscaledTime += seconds;
        var scaled = Math.Min(seconds, MaxFrameStep) * Scale;
        mFrameDelta = (float)scaled;
        mGameTime += scaled;
        mFixedDebt += scaled;
    }

    internal static bool TakeFixedStep()
    {
        InFixedStep = mFixedDebt >= FixedDelta - 1e-6;
        if (InFixedStep)
        {
            mFixedDebt -= FixedDelta;
        }
        return InFixedStep;
    }

    internal static void Reset()
    {
        mGameTime = mUnscaledTime = mFixedDebt = UnscaledDelta = mFrameDelta = FrameCount = 0;
        FixedDelta = DefaultFixedStep;
        Scale = 1;
        Provider = TimeProvider.System;
    }
}
