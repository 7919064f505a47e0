namespace Kelm.Transport;

/// <summary>
/// A pace kept on the caller's clock: so many a second for long, and up to a burst at once, what is not taken being
/// saved up to the burst. The shared framework's token bucket reads the system's clock alone, which no test can move.
/// </summary>
public sealed class TokenBucket
{
    private readonly TimeProvider mTime;
    private readonly double mPerSecond;
    private readonly double mBurst;
    private long mCounted;

    /// <summary>A bucket that starts full.</summary>
    public TokenBucket(TimeProvider time, double perSecond, double burst)
    {
        mTime = time;
        mPerSecond = perSecond;
        mBurst = burst;
        mCounted = time.GetTimestamp();
        Left = burst;
    }

    /// <summary>What may still be taken, as last counted.</summary>
    public double Left { get; private set; }

    /// <summary>Adds what has been earned since it was last counted, and says how many may be taken now.</summary>
    public int Refill()
    {
        var now = mTime.GetTimestamp();
        Left = Math.Min(mBurst, Left + mTime.GetElapsedTime(mCounted, now).TotalSeconds * mPerSecond);
        mCounted = now;
        return (int)Left;
    }

    /// <summary>Takes one of those that <see cref="Refill"/> said may be taken.</summary>
    public void Take() => Left--;
}
