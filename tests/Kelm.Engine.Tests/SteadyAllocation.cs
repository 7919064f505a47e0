namespace Kelm.Engine.Tests;

/// <summary>Measures what a stretch of work allocates once it has settled.</summary>
public static class SteadyAllocation
{
    private const int Tries = 4;

    /// <summary>The least that any of a few runs of <paramref name="work"/> allocated on this thread.</summary>
    /// <remarks>
    /// The runtime finishes some of its own work lazily, such as recompiling hot methods, at moments that depend on the
    /// machine's load, and that can allocate a little once. An allocation in the work itself shows in every run.
    /// </remarks>
    public static long Least(Action work)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Tries && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
