namespace Kelm.Engine;

/// <summary>A clock that moves only when told to. Timers made from it still run on real time.</summary>
public sealed class ManualClock(DateTimeOffset? start = null, TimeZoneInfo? zone = null) : TimeProvider
{
    private readonly DateTimeOffset mStart = start ?? DateTimeOffset.UtcNow;
    private long mTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;

    public override long GetTimestamp() => Interlocked.Read(ref mTicks);

    public override DateTimeOffset GetUtcNow() => mStart.AddTicks(GetTimestamp());

    public void Advance(TimeSpan span) => Interlocked.Add(ref mTicks, span.Ticks);
}
