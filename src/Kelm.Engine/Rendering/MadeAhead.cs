namespace Kelm.Engine;

/// <summary>
/// What a thread of the pool makes of a picture of a file for the backend, ahead of its first drawing. Those that the
/// backend sends as soon as they are made take turns: made side by side, a scene's pictures would all be held at once,
/// beside the GPU's copies of those sent before them, which is the most that the game ever holds. One is begun once
/// those made before it have been handed over, or while what they hold leaves room for it; one that is wanted before
/// its turn is made by the thread that wants it.
/// </summary>
public sealed class MadeAhead
{
    /// <summary>
    /// What the pictures that take turns may hold at once while they are made and until they are handed over; one larger
    /// than this is made alone.
    /// </summary>
    public const long TurnBytes = 8 << 20;

    private const int Waiting = 0;
    private const int Begun = 1;
    private const int Dropped = 2;

    private static readonly Lock sLock = new();
    private static readonly Queue<MadeAhead> sInTurn = new();

    /// <summary>Those made in turn since the backend last handed over what was made.</summary>
    private static readonly List<MadeAhead> sMade = [];
    private static long sHeld;

    private readonly Func<object> mMake;
    private readonly Action? mDropped;
    private readonly long mBytes;
    private readonly TaskCompletionSource<object> mDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int mState;

    /// <summary>1 while what it holds is counted against the others' turns.</summary>
    private int mCounted;

    private MadeAhead(Func<object> make, long bytes, Action? dropped) =>
        (mMake, mBytes, mDropped) = (make, bytes, dropped);

    /// <summary>What the pictures in turn hold now, made or being made, and not yet handed over.</summary>
    public static long HeldInTurn
    {
        get
        {
            lock (sLock)
            {
                return sHeld;
            }
        }
    }

    public bool IsCompleted => mDone.Task.IsCompleted;

    /// <summary>What was made, without waiting: null while it is being made or before, or when its making failed.</summary>
    public object? Made => mDone.Task.IsCompletedSuccessfully ? mDone.Task.Result : null;

    /// <summary>
    /// Starts making a picture on the pool: at once, or, for one that <paramref name="takesTurn"/>, in its turn.
    /// </summary>
    /// <param name="bytes">The most it holds while it is made.</param>
    /// <param name="dropped">Called instead, should its picture go before it is begun.</param>
    public static MadeAhead Start(Func<object> make, long bytes, bool takesTurn, Action? dropped = null)
    {
        var made = new MadeAhead(make, bytes, dropped);
        if (!takesTurn)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static made => made.RunOnPool(), made, preferLocal: false);
            return made;
        }
        lock (sLock)
        {
            sInTurn.Enqueue(made);
            BeginTurns();
        }
        return made;
    }

    /// <summary>
    /// For the backend, once it has handed over what was made before this moment: what those held is free for the next.
    /// </summary>
    public static void HandedOver()
    {
        lock (sLock)
        {
            foreach (var made in sMade)
            {
                made.Uncount();
            }
            sMade.Clear();
            BeginTurns();
        }
    }

    /// <summary>
    /// What was made, waiting while it is being made; made here and now when its turn has not yet begun. Frees its room
    /// for the next.
    /// </summary>
    public object Take()
    {
        if (Interlocked.CompareExchange(ref mState, Begun, Waiting) == Waiting)
        {
            Make();
        }
        try
        {
            return mDone.Task.GetAwaiter().GetResult();
        }
        finally
        {
            lock (sLock)
            {
                Uncount();
                BeginTurns();
            }
        }
    }

    /// <summary>For a picture that goes before it is drawn: what was made, or is being made, is freed once made.</summary>
    public void Discard()
    {
        if (Interlocked.CompareExchange(ref mState, Dropped, Waiting) == Waiting)
        {
            mDropped?.Invoke();
            lock (sLock)
            {
                Uncount();
                BeginTurns();
            }
            return;
        }
        mDone.Task.ContinueWith(
            static (done, state) =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    (done.Result as IDisposable)?.Dispose();
                }
                var made = (MadeAhead)state!;
                lock (sLock)
                {
                    made.Uncount();
                    BeginTurns();
                }
            },
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );
    }

    // Under the lock. The first in the queue goes first, alone when nothing else is held, or beside what fits.
    private static void BeginTurns()
    {
        while (sInTurn.TryPeek(out var next))
        {
            if (Volatile.Read(ref next.mState) != Waiting)
            {
                sInTurn.Dequeue();
                continue;
            }
            if (sHeld > 0 && sHeld + next.mBytes > TurnBytes)
            {
                return;
            }
            sInTurn.Dequeue();
            (next.mCounted, sHeld) = (1, sHeld + next.mBytes);
            ThreadPool.UnsafeQueueUserWorkItem(static made => made.RunOnPool(), next, preferLocal: false);
        }
    }

    private void RunOnPool()
    {
        if (Interlocked.CompareExchange(ref mState, Begun, Waiting) == Waiting)
        {
            Make();
        }
    }

    private void Make()
    {
        try
        {
            mDone.SetResult(mMake());
        }
        catch (Exception exception)
        {
            mDone.SetException(exception);
        }
        lock (sLock)
        {
            if (mCounted == 1)
            {
                sMade.Add(this);
            }
        }
    }

    // Under the lock.
    private void Uncount()
    {
        if (mCounted == 1)
        {
            (mCounted, sHeld) = (0, sHeld - mBytes);
        }
    }
}
