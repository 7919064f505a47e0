using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Ends the process at once, as the system ends one that it kills: every thread stops where it is, and no exit handler
/// runs. The C library's own exit runs the handlers and destructors of every native library, the pictures', the
/// renderer's and the sound device's among them, on the thread that calls it, while the main thread may still be
/// drawing or closing the window with those same libraries: a quit forced so crashed in either thread, some one in ten
/// beside other work.
/// </summary>
public static unsafe class NativeExit
{
    private const string Library = "libc.so.6";
    private const string ExitNow = "_exit";

    /// <summary>
    /// Ends the process with this code. What it wrote to its files and the terminal has gone to the system already; what
    /// a stream still buffers is lost. Where the C library is not Linux's, the runtime's own exit.
    /// </summary>
    public static void Now(int code)
    {
        if (
            OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad(Library, out var library)
            && NativeLibrary.TryGetExport(library, ExitNow, out var export)
        )
        {
            ((delegate* unmanaged[Cdecl]<int, void>)export)(code);
        }

        Environment.Exit(code);
    }
}
