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

    /// <summary>
    /// How long the start may wait on the player or on its server, as a first start waits for a name, before the
    /// collector runs again.
    /// </summary>
    public static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(20);

    // What the start may allocate while the collector is held off, small objects and large ones: it allocates some 39 MB
    // by the lobby, 8 of them in large blocks.
    private const long StartRoom = 48L << 20;
    private const long StartLargeRoom = 16L << 20;

    private static ITimer? sSettled;
    private static ITimer? sStartWaited;
    private static int sIsHeldOff;

    /// <summary>The clock that the settling is timed on: the real one, unless a test moves its own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void Now()
    {
        // The collection would end the start's hold anyway.
        LetGo();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Once a scene has settled, packs the heap again and hands back its free pages. The buffers that the scene's
    /// screens read their pictures into are dead once those are decoded, but large, and only a whole collection frees
    /// them, which a player idle in the lobby would otherwise not make for minutes; and what the screens made after the
    /// load's packing would stay committed as free room. A collection in the background frees the one but keeps the
    /// other, some 3 MB of the lobby after a battle, so this one pauses the frames once, as the packing after the
    /// lobby's first picture does.
    /// </summary>
    public static void OnceSettled()
    {
        var timer = Clock.CreateTimer(_ => Now(), null, SettleTime, Timeout.InfiniteTimeSpan);
        Interlocked.Exchange(ref sSettled, timer)?.Dispose();
    }

    /// <summary>
    /// Drops the collection still to come once a scene has settled, as the game ends: there is no scene left to settle,
    /// and the timer outlives the game, so its collection would land in whatever the process does next. A game that
    /// ends in its start lets the collector go.
    /// </summary>
    public static void Release()
    {
        SceneLeft();
        LetGo();
    }

    /// <summary>
    /// Drops the collection still to come as the scene that asked for it is left before it has settled: its pause would
    /// land in the next scene, which packs the heap at its own moment.
    /// </summary>
    public static void SceneLeft() => Interlocked.Exchange(ref sSettled, null)?.Dispose();

    /// <summary>
    /// Holds the collector off from the program's first line until the lobby packs the heap. With a young generation of
    /// a few megabytes the start took seven or eight collections by the lobby, two of them whole, and each stops every
    /// thread until all have reached a point where they may be stopped: 45-85 ms of the start on a quiet machine and
    /// 0.2-0.7 s beside busy programs, where each thread waits its turn for a processor. Held off, nothing the start
    /// allocates is collected until the packing after the lobby's first picture takes it all at once. The room is
    /// committed, but only what is allocated in it is ever touched, and the packing hands it back.
    /// </summary>
    /// <remarks>
    /// Every other way out of the start lets the collector go too, before the next scene: a battle's entry (a rejoin, or
    /// the tutorial's), the game's end, and a start that waits longer than <see cref="StartPatience"/>, on the player or
    /// on a server that does not answer. A start that allocates more than the room has the runtime end the hold itself
    /// with a collection.
    /// </remarks>
    public static void HoldOffThroughStart()
    {
        if (Interlocked.Exchange(ref sIsHeldOff, 1) == 1)
        {
            return;
        }
        try
        {
            // The collection that makes the room finds an all but empty heap at the program's start.
            if (!GC.TryStartNoGCRegion(StartRoom + StartLargeRoom, StartLargeRoom))
            {
                Volatile.Write(ref sIsHeldOff, 0);
                return;
            }
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Held off already by whoever runs the game, or a heap limited below the room: the start goes as it would.
            Volatile.Write(ref sIsHeldOff, 0);
            return;
        }
        var waited = Clock.CreateTimer(_ => LetGo(), null, StartPatience, Timeout.InfiniteTimeSpan);
        Interlocked.Exchange(ref sStartWaited, waited)?.Dispose();
    }

    /// <summary>Lets the collector go if the start still holds it off; from any thread, and as often as asked.</summary>
    public static void LetGo()
    {
        if (Interlocked.Exchange(ref sIsHeldOff, 0) == 0)
        {
            return;
        }
        Interlocked.Exchange(ref sStartWaited, null)?.Dispose();
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
        catch (InvalidOperationException)
        {
            // The runtime ended the hold itself, between the look and the call: the start outgrew its room.
        }
    }
}
