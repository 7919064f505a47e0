using System.Collections;
using System.Diagnostics;

namespace Kelm.Engine;

/// <summary>
/// An iterator that is resumed once a frame, in start order. It may yield null (one frame), an <see cref="IPending"/>,
/// a task, or another iterator, which runs to its end first.
/// </summary>
public sealed class Routine : IPending
{
    private static readonly List<Routine> mRunning = [];
    private readonly Stack<IEnumerator> mStack = new();
    private readonly Behaviour? mOwner;
    private object? mAwaited;
    private int mYieldFrame;

    private Routine(IEnumerator steps, Behaviour? owner)
    {
        mStack.Push(steps);
        mOwner = owner;
    }

    public bool IsDone { get; private set; }

    /// <summary>Runs the first step before returning. With an inactive owner nothing runs at all.</summary>
    public static Routine Start(IEnumerator steps, Behaviour? owner = null)
    {
        var routine = new Routine(steps, owner);
        if (owner is not null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            EngineLog.Warning($"A routine was not started, because {owner} is inactive.");
            routine.Stop();
            return routine;
        }
        owner?.HasRoutines = true;
        mRunning.Add(routine);
        routine.Resume();
        return routine;
    }

    /// <summary>A routine that stops itself still finishes its current step.</summary>
    public void Stop() => IsDone = true;

    internal static void StopAll(Behaviour owner)
    {
        if (!owner.HasRoutines)
        {
            return;
        }
        owner.HasRoutines = false;
        foreach (var routine in mRunning)
        {
            routine.IsDone |= ReferenceEquals(routine.mOwner, owner);
        }
    }

    /// <summary>
    /// For a host whose clock runs ahead of the real one: waits while a running routine awaits a task, which only real
    /// time brings to its end, so that its frames do not spend their seconds on work that has not had the time to be
    /// done. False when the timeout came first.
    /// </summary>
    public static bool WaitForAwaitedTasks(TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        foreach (var routine in mRunning)
        {
            if (!routine.IsDone && routine.mAwaited is Task { IsCompleted: false } task)
            {
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), end);
                if (left <= TimeSpan.Zero || Task.WaitAny([task], left) < 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    internal static void ResumeAll()
    {
        for (var i = 0; i < mRunning.Count; i++)
        {
            if (mRunning[i].mYieldFrame != Time.FrameCount)
            {
                mRunning[i].Resume();
            }
        }
        mRunning.RemoveAll(static routine => routine.IsDone);
    }

    internal static void Reset()
    {
        mRunning.ForEach(routine => routine.Stop());
        mRunning.Clear();
    }

    private void Resume()
    {
        try
        {
            if (IsDone || mAwaited is IPending { IsDone: false } or Task { IsCompleted: false })
            {
                return;
            }
            mYieldFrame = Time.FrameCount;
            while (!IsDone)
            {
                var top = mStack.Peek();
                if (!top.MoveNext())
                {
                    mStack.Pop();
                    IsDone |= mStack.Count == 0;
                }
                else if (top.Current is IEnumerator nested)
                {
                    mStack.Push(nested);
                }
                else
                {
                    mAwaited = top.Current;
                    return;
                }
            }
        }
        catch (Exception exception)
        {
            IsDone = true;
            EngineLog.Exception(exception, mOwner);
        }
    }
}
