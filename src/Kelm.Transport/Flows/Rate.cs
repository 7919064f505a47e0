namespace Kelm.Transport;

/// <summary>
/// How often something may be done for long, and how much of it at once: one more is earned every <see cref="Each"/>,
/// and what is not taken is saved up to <see cref="Burst"/>. <see cref="TokenBucket"/> keeps one on a clock, and
/// <see cref="RateLimiter{TKey}"/> one for each key.
/// </summary>
public sealed record Rate(TimeSpan Each, double Burst)
{
    /// <summary>So many a second for long, and up to a burst at once.</summary>
    public Rate(double perSecond, double burst)
        : this(TimeSpan.FromTicks((long)Math.Round(TimeSpan.TicksPerSecond / perSecond)), burst) { }

    /// <summary>One at a time, each at least the interval after the last.</summary>
    public static Rate Every(TimeSpan interval) => new(interval, 1);
}
