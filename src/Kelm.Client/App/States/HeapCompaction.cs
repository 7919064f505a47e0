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
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
