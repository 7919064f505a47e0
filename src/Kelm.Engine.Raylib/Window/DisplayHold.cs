using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// A connection of the process's own to the X display, made before the first window and kept until the process ends.
/// An X server whose last client leaves resets itself, and refuses new clients until it is done, for longer on a busy
/// machine; a window closed to open another (a new host, or the same window with several samples a pixel) would
/// otherwise meet that refusal. A display that refuses for a moment is tried again.
/// </summary>
internal static unsafe class DisplayHold
{
    private const string X11 = "libX11.so.6";

    private static readonly TimeSpan[] mPauses =
    [
        TimeSpan.FromMilliseconds(100),
        TimeSpan.FromMilliseconds(250),
        TimeSpan.FromMilliseconds(500),
        TimeSpan.FromSeconds(1),
        TimeSpan.FromSeconds(2),
        TimeSpan.FromSeconds(3),
    ];

    private static nint mDisplay;

    /// <summary>Ends the process where there is no display, or it goes on refusing.</summary>
    public static void Take()
    {
        if (!OperatingSystem.IsLinux() || mDisplay != 0)
        {
            return;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (name is null or "")
        {
            if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null or "")
            {
                NativeWindow.Fail("there is no display: neither DISPLAY nor WAYLAND_DISPLAY is set");
            }
            return;
        }

        // Without the X library the window library says what is missing.
        if (!NativeLibrary.TryLoad(X11, out var x11))
        {
            return;
        }

        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        for (var attempt = 0; (mDisplay = open(0)) == 0; attempt++)
        {
            if (attempt == mPauses.Length)
            {
                NativeWindow.Fail($"the display {name} refused a connection {attempt + 1} times");
            }
            EngineLog.Warning($"The display {name} refused a connection; trying again.");
            Thread.Sleep(mPauses[attempt]);
        }
    }
}
