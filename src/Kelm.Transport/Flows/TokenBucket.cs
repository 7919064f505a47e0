namespace Kelm.Transport;

/// <summary>
/// A pace kept on the caller's clock: so many a second for long, and up to a burst at once, what is not taken being
/// saved up to the burst. The shared framework's token bucket reads the system's clock alone, which no test can move.
/// What is earned is counted in the clock's own units, so that a rule of one at a time lets the next in exactly its
/// interval after the last.
/// </summary>
public sealed class TokenBucket
{
    private readonly TimeProvider mTime;
    private readonly long mEach;
    private readonly long mFull;
    private long mCounted;
    private long mEarned;

    /// <summary>A bucket that starts full.</summary>
    public TokenBucket(TimeProvider time, Rate rate)
    {
        mTime = time;
        mEach = (long)Int128.Max(1, (Int128)rate.Each.Ticks * time.TimestampFrequency / TimeSpan.TicksPerSecond);
        mFull = (long)(rate.Burst * mEach);
        mCounted = time.GetTimestamp();
        mEarned = mFull;
    }

    /// <summary>A bucket that starts full.</summary>
    public TokenBucket(TimeProvider time, double perSecond, double burst)
        : this(time, new Rate(perSecond, burst)) { }

    /// <summary>What may still be taken, as last counted.</summary>
    public double Left => (double)mEarned / mEach;

    /// <summary>Whether it was full when last counted: as a bucket never taken from.</summary>
    public bool IsFull => mEarned >= mFull;

    /// <summary>Adds what has been earned since it was last counted, and says how many may be taken now.</summary>
    public int Refill()
    {
        var now = mTime.GetTimestamp();
        mEarned = Math.Min(mFull, mEarned + Math.Max(0, now - mCounted));
        mCounted = now;
        return (int)(mEarned / mEach);
    }

    /// <summary>Takes one of those that <see cref="Refill"/> said may be taken.</summary>
    public void Take() => mEarned -= mEach;
}
