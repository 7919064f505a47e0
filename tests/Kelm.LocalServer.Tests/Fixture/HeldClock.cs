using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The system's clock, which a test may hold still for a while: meanwhile it reads as it read when held, and afterwards
/// as far behind the system's as it was held, its pace the system's again.
/// </summary>
internal sealed class HeldClock : TimeProvider
{
    private readonly Lock mLock = new();
    private long mHeldAt = -1;
    private long mBehind;

    public override long TimestampFrequency => Stopwatch.Frequency;

    public override long GetTimestamp()
    {
        lock (mLock)
        {
            return mHeldAt >= 0 ? mHeldAt : Stopwatch.GetTimestamp() - mBehind;
        }
    }

    public override DateTimeOffset GetUtcNow()
    {
        var behind = Stopwatch.GetTimestamp() - GetTimestamp();
        return System.GetUtcNow() - TimeSpan.FromSeconds((double)behind / Stopwatch.Frequency);
    }

    public void Hold()
    {
        lock (mLock)
        {
            if (mHeldAt < 0)
            {
                mHeldAt = Stopwatch.GetTimestamp() - mBehind;
            }
        }
    }

    public void Release()
    {
        lock (mLock)
        {
            if (mHeldAt >= 0)
            {
                mBehind = Stopwatch.GetTimestamp() - mHeldAt;
                mHeldAt = -1;
            }
        }
    }
}
