using System.Diagnostics;

namespace Kelm.Tests;

/// <summary>Makes a small filesystem of a test's own and fills it, for the tests of what a full disk does.</summary>
internal static class FullDisk
{
    /// <summary>Fills what is left of the filesystem of <paramref name="path"/>, to its last byte, with that file.</summary>
    public static void Fill(string path)
    {
        // Unbuffered, so that each write meets the full disk itself.
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        for (var chunk = 1 << 16; chunk > 0; chunk /= 2)
        {
            try
            {
                while (true)
                {
                    filler.Write(new byte[chunk]);
                }
            }
            catch (IOException)
            {
                // Full for a chunk of this size; a smaller one may still fit.
            }
        }
    }

    /// <summary>Runs a program of the system, such as mount, and tells whether it succeeded.</summary>
    public static bool Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true });
        if (process is null)
        {
            return false;
        }

        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
