using System.Runtime;
using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Keeps Linux's C library from holding on to memory that the process has freed. By default it raises the size of a
/// block that goes straight back to the system to the largest block freed so far, up to 32 MB, and keeps smaller
/// blocks in the process's heap, where the driver's textures and the pictures' decoding, which come and go by
/// megabytes, leave gaps that are never given back. It also gives a new thread a heap of its own, up to eight a core:
/// the software renderer starts a thread a core with the window, and each of those heaps keeps the few megabytes that
/// its thread once used, some 60 MB together on 15 cores.
/// </summary>
public static unsafe class NativeHeap
{
    private const string Library = "libc.so.6";
    private const string SetOption = "mallopt";
    private const string Trim = "malloc_trim";
    private const int MmapThresholdOption = -3;
    private const int ArenaMaxOption = -8;

    /// <summary>
    /// The size from which a block is mapped on its own and goes back to the system as it is freed: the C library's own
    /// starting size, kept from then on.
    /// </summary>
    public const int LargeBlockBytes = 128 << 10;

    /// <summary>
    /// Threads that start from now on share the heaps there are. Small blocks come from a cache of each thread's own,
    /// so threads seldom wait for one another (the simulation and the frame take no longer).
    /// </summary>
    private const int Heaps = 1;

    /// <summary>How long after the last of a burst of frees the heap is trimmed.</summary>
    private static readonly TimeSpan TrimDelay = TimeSpan.FromSeconds(1);

    /// <summary>How often the runtime's compiling is looked at.</summary>
    private static readonly TimeSpan CompilingLook = TimeSpan.FromSeconds(1);

    private static readonly Timer mTrimmer = new(_ => TrimNow());
    private static readonly Timer mCompilingWatch = new(_ => LookAtCompiling());
    private static delegate* unmanaged[Cdecl]<nuint, int> mTrim;
    private static long mCompiledMethods;
    private static bool mCompiledSinceTrim;

    /// <summary>
    /// Holds for threads that start after it, and only while the library has not yet settled how many heaps it allows,
    /// which it does once there are more than eight: a program calls it first thing, and a window opens with it too.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, SetOption, out var export))
        {
            var setOption = (delegate* unmanaged[Cdecl]<int, int, int>)export;
            setOption(MmapThresholdOption, LargeBlockBytes);
            setOption(ArenaMaxOption, Heaps);
        }
        if (NativeLibrary.TryGetExport(library, Trim, out var trim))
        {
            mTrim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
            mCompilingWatch.Change(CompilingLook, CompilingLook);
        }
    }

    /// <summary>
    /// Hands the free pages inside the heap back to the system a moment after a scene has let go of its resources. The
    /// blocks that the driver, its shader compiler and the battle's scripts free leave holes that only the top of the
    /// heap could otherwise give back, some 15 MB after a battle. The walk takes a few milliseconds, so it runs
    /// off the frame, once a burst of frees is over.
    /// </summary>
    public static void TrimSoon()
    {
        if (mTrim != null)
        {
            mTrimmer.Change(TrimDelay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// Trims once the runtime has stopped compiling. It compiles the methods that turn hot on a thread of its own, which
    /// shares a heap with a few of the runtime's first threads, and the largest of the game's, the messages' sizing,
    /// reading and writing over every kind of message, take it megabytes each while it compiles them: some 6 MB freed
    /// in that heap in the lobby's first minute, which stayed resident below what its threads still hold. A look that
    /// finds nothing compiled since the one before trims, if the one before had found some.
    /// </summary>
    private static void LookAtCompiling()
    {
        var compiled = JitInfo.GetCompiledMethodCount();
        if (Interlocked.Exchange(ref mCompiledMethods, compiled) != compiled)
        {
            mCompiledSinceTrim = true;
        }
        else if (mCompiledSinceTrim)
        {
            mCompiledSinceTrim = false;
            TrimNow();
        }
    }

    /// <summary>
    /// Hands the free pages inside the heap back to the system at once, where a scene has let go of its resources and the
    /// next is about to make its own: the next one's blocks then come from pages that it alone touches, not from room
    /// that the scene before had filled and whose pages stay resident under whatever lands on them.
    /// </summary>
    public static void TrimNow()
    {
        if (mTrim != null)
        {
            mTrim(0);
        }
    }
}
