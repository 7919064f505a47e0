using System.Runtime;

namespace Kelm.Game;

/// <summary>
/// Collects the whole managed heap, large arrays too, packs what lives and hands every page that the collector no
/// longer needs back to the system. The collector keeps the pages of its busiest moment committed otherwise: a scene's
/// load leaves a heap half empty, whose free pages it gives back only as later collections find it has no use for them.
/// It pauses the process for some 20-60 ms, so it runs only where the player waits on a still picture or a scene has
/// just come.
/// </summary>
public static class HeapCompaction
{
    /// <summary>How long after a scene's load has ended its screens have read, decoded and sent their pictures.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    private static ITimer? sSettled;

    /// <summary>The clock that the settling is timed on: the real one, unless a test moves its own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Once a scene has settled, collects the whole heap again, on the collector's own thread beside the frames. The
    /// buffers that the scene's screens read their pictures into are dead once those are decoded, but large, and only a
    /// whole collection frees them, which a player idle in the lobby would otherwise not make for minutes.
    /// </summary>
    public static void OnceSettled()
    {
        var timer = Clock.CreateTimer(
            _ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false),
            null,
            SettleTime,
            Timeout.InfiniteTimeSpan
        );
        Interlocked.Exchange(ref sSettled, timer)?.Dispose();
    }

    /// <summary>
    /// Drops the collection still to come once a scene has settled, as the game ends: there is no scene left to settle,
    /// and the timer outlives the game, so its collection would land in whatever the process does next.
    /// </summary>
    public static void Release() => Interlocked.Exchange(ref sSettled, null)?.Dispose();
}
