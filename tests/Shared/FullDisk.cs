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

    /// <summary>
    /// Unmounts a test's own small filesystem once nothing holds it. This process must hold no file there: one that it
    /// holds, it has left open. Another process may, for a moment: a program that a test beside this one starts holds a
    /// copy of every file that this process has open, from its start until it runs, which a busy machine can hold back.
    /// So a filesystem held by others only is tried again for as long as given, and then fails, naming who holds what.
    /// </summary>
    public static void Unmount(string folder, TimeSpan patience)
    {
        var own = HeldIn(folder, $"{Environment.ProcessId}");
        Assert.True(own.Count == 0, $"This process still holds {string.Join(", ", own)}.");
        var since = Stopwatch.GetTimestamp();
        while (!Run("umount", folder))
        {
            if (Stopwatch.GetElapsedTime(since) >= patience)
            {
                var others = Directory
                    .EnumerateDirectories("/proc")
                    .Select(Path.GetFileName)
                    .Where(name => int.TryParse(name, out _))
                    .SelectMany(process => HeldIn(folder, process!).Select(file => $"{file} (process {process})"));
                Assert.Fail(
                    $"{folder} could not be unmounted in {patience.TotalSeconds:F0} s: {string.Join(", ", others)}."
                );
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>What a process holds open under the folder, or has as its folder, by name.</summary>
    private static List<string> HeldIn(string folder, string process)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        bool IsUnder(string? path) =>
            path is not null && (path == root || path.StartsWith(root + "/", StringComparison.Ordinal));
        List<string> held = [];
        try
        {
            var links = Directory.EnumerateFileSystemEntries($"/proc/{process}/fd").Append($"/proc/{process}/cwd");
            foreach (var link in links)
            {
                var target = new FileInfo(link).LinkTarget;
                if (IsUnder(target))
                {
                    held.Add(target!);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A process that has ended meanwhile holds nothing.
        }

        return held;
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
