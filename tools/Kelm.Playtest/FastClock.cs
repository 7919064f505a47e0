namespace Kelm.Playtest;

/// <summary>Real time, so many times as fast, at a pace that may change. Only durations hurry: the date stays true.</summary>
internal sealed class FastClock(int speed) : TimeProvider
{
    private volatile Pace mPace = new(0, System.GetTimestamp(), speed);

    public override long TimestampFrequency => System.TimestampFrequency;

    /// <summary>From now on, so many times as fast; the time that has passed stays as it was.</summary>
    public int Speed
    {
        get => mPace.Speed;
        set => mPace = new(GetTimestamp(), System.GetTimestamp(), value);
    }

    public override long GetTimestamp()
    {
        var pace = mPace;
        return pace.Start + (System.GetTimestamp() - pace.RealStart) * pace.Speed;
    }

    /// <summary>Since the real time <paramref name="RealStart"/>, when this clock read <paramref name="Start"/>.</summary>
    private sealed record Pace(long Start, long RealStart, int Speed);
}
