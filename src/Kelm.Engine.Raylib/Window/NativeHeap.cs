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
    private const string Execute = "execve";
    private const string Tunables = "GLIBC_TUNABLES";
    private const string OneHeapTunable = "glibc.malloc.arena_max=1";
    private const int MmapThresholdOption = -3;
    private const int ArenaMaxOption = -8;

    /// <summary>The C library's own starting size, kept from then on.</summary>
    private const int LargeBlockBytes = 128 << 10;

    /// <summary>
    /// Threads that start from now on share the heaps there are. Small blocks come from a cache of each thread's own,
    /// so threads seldom wait for one another (the simulation and the frame take no longer).
    /// </summary>
    private const int Heaps = 1;

    /// <summary>How long after the last of a burst of frees the heap is trimmed.</summary>
    private static readonly TimeSpan TrimDelay = TimeSpan.FromSeconds(1);

    private static readonly Timer mTrimmer = new(_ => TrimNow());
    private static delegate* unmanaged[Cdecl]<nuint, int> mTrim;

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
        }
    }

    /// <summary>
    /// Starts the program again in its own place, once, with the C library told as it loads to keep one heap, where
    /// <see cref="ReturnFreedMemory"/> comes too late for the runtime's six threads that start before any of the
    /// program's code: each of them has a heap of its own by then, and every later thread, the renderer's among them,
    /// takes these heaps in turn, each keeping the free blocks of its own threads (some 8 MB in the lobby). Nothing is
    /// done where the setting is there already or the process's own arguments cannot be read.
    /// </summary>
    public static void KeepOneHeapFromTheStart()
    {
        var tunables = Environment.GetEnvironmentVariable(Tunables);
        if (
            !OperatingSystem.IsLinux()
            || tunables?.Split(':').Contains(OneHeapTunable) == true
            || !NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, Execute, out var export)
        )
        {
            return;
        }
        string[] arguments;
        string[] environment;
        try
        {
            arguments = Strings(File.ReadAllBytes("/proc/self/cmdline"));
            environment = Strings(File.ReadAllBytes("/proc/self/environ"));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (arguments.Length == 0)
        {
            return;
        }
        var setting = $"{Tunables}={(tunables is null or "" ? "" : tunables + ":")}{OneHeapTunable}";
        string[] changed =
        [
            .. environment.Where(entry => !entry.StartsWith(Tunables + "=", StringComparison.Ordinal)),
            setting,
        ];
        var execute = (delegate* unmanaged[Cdecl]<byte*, byte**, byte**, int>)export;
        var program = Marshal.StringToCoTaskMemUTF8("/proc/self/exe");
        var argv = Terminated(arguments);
        var envp = Terminated(changed);
        // It returns only where the kernel refused, and the program then goes on as it is.
        execute((byte*)program, (byte**)argv, (byte**)envp);
    }

    /// <summary>The strings of a list each ended by a null, as the kernel gives them, empty ones too.</summary>
    private static string[] Strings(byte[] terminated) =>
        terminated.Length == 0 ? [] : System.Text.Encoding.UTF8.GetString(terminated.AsSpan(..^1)).Split('\0');

    /// <summary>A C array of C strings, ending in a null; left to the process, which either replaces itself or keeps it.</summary>
    private static nint Terminated(string[] strings)
    {
        var array = (nint*)NativeMemory.Alloc((nuint)(strings.Length + 1), (nuint)sizeof(nint));
        for (var i = 0; i < strings.Length; i++)
        {
            array[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        }
        array[strings.Length] = 0;
        return (nint)array;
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

    private static void TrimNow() => mTrim(0);
}
