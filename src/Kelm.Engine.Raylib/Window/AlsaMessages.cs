using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Keeps Linux's sound library from printing a page of errors when the machine has no sound card; the device's own
/// readiness check says what matters.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private const string SetHandler = "snd_lib_error_set_handler";

    /// <summary>Call before the sound device opens. The library stays loaded, so that the device finds the handler.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(library, SetHandler, out var export))
        {
            return;
        }

        var setHandler = (delegate* unmanaged[Cdecl]<
            delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>,
            int>)export;
        setHandler(&Ignore);
    }

    // The library's handler also takes the format's arguments; a handler that reads none of them may leave them out.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
