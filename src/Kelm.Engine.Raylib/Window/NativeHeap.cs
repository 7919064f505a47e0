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
    private const int MmapThresholdOption = -3;
    private const int ArenaMaxOption = -8;

    /// <summary>The C library's own starting size, kept from then on.</summary>
    private const int LargeBlockBytes = 128 << 10;

    /// <summary>
    /// Threads that start from now on share the heaps there are. Small blocks come from a cache of each thread's own,
    /// so threads seldom wait for one another (the simulation and the frame take no longer).
    /// </summary>
    private const int Heaps = 1;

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
    }
}
