using System.ComponentModel;
using System.Diagnostics;

namespace Kelm.Engine;

/// <summary>Hands a web address to the desktop's own opener.</summary>
public static class WebPageOpener
{
    // An opener that finds no browser gives up within milliseconds; one that started a browser may wait for the
    // browser to close, so an opener still running after this long has found one.
    private static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(1);

    /// <summary>Opens the address with this system's opener, and tells whether a browser took it.</summary>
    public static bool Open(Uri address) =>
        OperatingSystem.IsWindows()
            // Explorer's exit code says nothing of the page: it is 1 when the page opened.
            ? Open(address, "explorer.exe", TimeSpan.Zero)
            : Open(address, OperatingSystem.IsMacOS() ? "open" : "xdg-open", DefaultPatience);

    /// <summary>
    /// Runs <paramref name="opener"/> with the address, and waits up to <paramref name="patience"/> for it: one that
    /// ends in that time with an exit code other than 0 found no way to show the page.
    /// </summary>
    public static bool Open(Uri address, string opener, TimeSpan patience)
    {
        try
        {
            // The opener's own words go to the game's terminal: a browser it starts keeps writing there long after.
            using var process = Process.Start(opener, [address.AbsoluteUri]);
            if (patience <= TimeSpan.Zero || !process.WaitForExit(patience) || process.ExitCode == 0)
            {
                return true;
            }
            EngineLog.Warning($"Cannot open {address}: {opener} ended with {process.ExitCode}");
            return false;
        }
        catch (Win32Exception exception)
        {
            EngineLog.Warning($"Cannot open {address}: {exception.Message}");
            return false;
        }
    }
}
