namespace Kelm.Tests;

/// <summary>
/// A clock that moves only when told, whose timers end as it moves past them, on the thread that moves it. They may
/// end a share of their time early, as a timer on a coarser clock than the one read may.
/// </summary>
internal sealed class MovedClock(double early = 0) : TimeProvider
{
    private readonly Lock mLock = new();
    private readonly List<Timer> mTimers = [];
    private long mTicks;

    /// <summary>The share of its time by which a timer ends early.</summary>
    public double Early => early;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref mTicks);

    public void Advance(TimeSpan span)
    {
        List<Timer> due;
        lock (mLock)
        {
            mTicks += span.Ticks;
            due = mTimers.FindAll(timer => timer.EndsAt <= mTicks);
            mTimers.RemoveAll(due.Contains);
        }
        due.ForEach(timer => timer.End());
    }

    /// <summary>How many timers, of so long if one is named, have yet to end.</summary>
    public int Waiting(TimeSpan? due = null)
    {
        lock (mLock)
        {
            return mTimers.Count(timer => due is null || timer.Due == due);
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, () => callback(state));
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class Timer(MovedClock clock, Action callback) : ITimer
    {
        public long EndsAt { get; private set; }

        public TimeSpan Due { get; private set; }

        public void End() => callback();

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.mLock)
            {
                clock.mTimers.Remove(this);
                if (dueTime != Timeout.InfiniteTimeSpan)
                {
                    Due = dueTime;
                    EndsAt = clock.mTicks + (long)(dueTime.Ticks * (1 - clock.Early));
                    clock.mTimers.Add(this);
                }
            }
            return true;
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
