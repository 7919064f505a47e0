using System.Diagnostics;
using System.Globalization;
using Kelm.Common;
using Kelm.Engine.Raylib;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The built game as a player starts it: its own image in a process of its own, as <c>dotnet run</c> starts it (with the
/// runtime writing its code in place), on a profile, with the profile's own server. What it does is read from its log, which it writes with every message sent and received, and what it holds
/// from the system's account of its process.
/// </summary>
internal sealed class GameImage : IDisposable
{
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(30);

    private readonly Process mProcess;
    private readonly string mLog;

    /// <summary>Starts the image on the profile, on the display that this process has.</summary>
    public GameImage(string profile)
    {
        mLog = Path.Combine(profile, "kelm.log");
        File.Delete(mLog);
        mProcess = Process.Start(
            new ProcessStartInfo(BuiltPath(), ["--profile", profile, "--log-level", "debug"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                Environment = { [CodeWrittenInPlace.Variable] = CodeWrittenInPlace.InPlace },
            }
        ) ?? throw new PlayException("The game's image did not start.");
        // What it prints is in its log too; read, so that it never waits on a full pipe.
        mProcess.OutputDataReceived += (_, _) => { };
        mProcess.ErrorDataReceived += (_, _) => { };
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();
    }

    public int Id => mProcess.Id;

    public bool HasExited => mProcess.HasExited;

    /// <summary>The lines of its log so far.</summary>
    public List<string> Lines() => ReadLines(mLog);

    /// <summary>How many lines of its log so far begin so, after their time and level.</summary>
    public int Count(string beginning) =>
        Lines().Count(line => Text(line).StartsWith(beginning, StringComparison.Ordinal));

    /// <summary>
    /// Waits, in real seconds, until more lines than <paramref name="seen"/> begin so; false if the time ran out or the
    /// game ended first.
    /// </summary>
    public bool TryWaitFor(string beginning, int seen, double seconds)
    {
        for (var waited = Stopwatch.StartNew(); waited.Elapsed.TotalSeconds < seconds && !HasExited; Thread.Sleep(50))
        {
            if (Count(beginning) > seen)
            {
                return true;
            }
        }
        return Count(beginning) > seen;
    }

    /// <summary>Waits as <see cref="TryWaitFor"/> does, and fails with the log's last lines.</summary>
    public void WaitFor(string beginning, int seen, double seconds)
    {
        if (!TryWaitFor(beginning, seen, seconds))
        {
            throw new PlayException(
                $"The game's image {(HasExited ? "ended" : $"did not log \"{beginning}\" in {seconds:0} s")}; its log ends: {string.Join(" | ", Lines().TakeLast(5))}"
            );
        }
    }

    /// <summary>A field of its process's status, such as <c>VmRSS:</c>, in megabytes.</summary>
    public double Megabytes(string field) => ProcessMegabytes(mProcess.Id, field);

    /// <summary>As a player closes it: the game quits in order, and its server stops once the game has closed.</summary>
    public void Dispose()
    {
        if (!mProcess.HasExited)
        {
            using (var signal = Process.Start("kill", ["-TERM", mProcess.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                signal.WaitForExit();
            }
            if (!mProcess.WaitForExit(ExitPatience))
            {
                mProcess.Kill();
            }
        }
        mProcess.Dispose();
    }

    /// <summary>Waits for the profile's server to stop, as it does once its game has closed.</summary>
    public static void AwaitServerEnd(string profile)
    {
        if (ProfileServer.ProcessIdOf(profile) is not { } id)
        {
            return;
        }

        try
        {
            using var server = Process.GetProcessById(id);
            if (!server.WaitForExit(ExitPatience))
            {
                throw new PlayException($"The profile's server, process {id}, did not stop once its game had closed.");
            }
        }
        catch (ArgumentException)
        {
            // Gone already.
        }
    }

    /// <summary>A field of a process's status, such as <c>VmRSS:</c>, in megabytes.</summary>
    public static double ProcessMegabytes(int process, string field) =>
        File.ReadLines($"/proc/{process}/status")
            .Where(line => line.StartsWith(field, StringComparison.Ordinal))
            .Select(line =>
                double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)
                / 1024
            )
            .First();

    /// <summary>A line of the log without its time and level.</summary>
    public static string Text(string line)
    {
        var text = line.Length > LogFile.TimeOfDay.Length ? line[(LogFile.TimeOfDay.Length + 1)..] : "";
        return text.StartsWith('[') && text.IndexOf(']') is > 0 and var end ? text[(end + 1)..] : text;
    }

    public static List<string> ReadLines(string path)
    {
        try
        {
            using var file = new FileStream(
                path,
                FileMode.Open,
                FileAccess.Read,
                FileShare.ReadWrite | FileShare.Delete
            );
            using var reader = new StreamReader(file);
            List<string> lines = [];
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            return lines;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The image of the game that a Release build makes, and that <c>dotnet run</c> starts.</summary>
    public static string BuiltPath()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Kelm.slnx")))
        {
            folder = folder.Parent;
        }
        var image = folder is null
            ? null
            : Path.Combine(folder.FullName, "artifacts", "aot", "Kelm.Desktop", "Kelm.Desktop");
        return File.Exists(image)
            ? image
            : throw new PlayException("There is no built image of the game: build it with -c Release first.");
    }
}
