using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Has Linux's C library hand large blocks back to the system as soon as they are freed. By default it raises that size
/// to the largest block freed so far, up to 32 MB, and keeps smaller blocks in the process's heap, where the driver's
/// textures and the pictures' decoding, which come and go by megabytes, leave gaps that are never given back.
/// </summary>
internal static unsafe class NativeHeap
{
    private const string Library = "libc.so.6";
    private const string SetOption = "mallopt";
    private const int MmapThresholdOption = -3;

    /// <summary>The C library's own starting size, kept from then on.</summary>
    private const int LargeBlockBytes = 128 << 10;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, SetOption, out var export))
        {
            ((delegate* unmanaged[Cdecl]<int, int, int>)export)(MmapThresholdOption, LargeBlockBytes);
        }
    }
}
