using System.Collections.Concurrent;

namespace Kelm.Engine;

/// <summary>Runs work posted from any thread at the start of the next frame. It is the current context during a frame.</summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> mQueue = new();

    /// <summary>The context of the running host.</summary>
    public static MainLoopContext Instance { get; internal set; } = new();

    public void Post(Action action) => Post(_ => action(), null);

    public override void Post(SendOrPostCallback d, object? state) => mQueue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }
        var call = new Task(() => d(state));
        Post(() => call.RunSynchronously(TaskScheduler.Default));
        call.GetAwaiter().GetResult();
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Pump()
    {
        for (var due = mQueue.Count; due > 0 && mQueue.TryDequeue(out var work); due--)
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception);
            }
        }
    }
}
