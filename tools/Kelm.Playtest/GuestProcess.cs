using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Kelm.Playtest;

/// <summary>A second client: this program once more, playing another scenario on the same server.</summary>
internal sealed class GuestProcess : IDisposable
{
    private readonly ConcurrentQueue<string> mLines = new();
    private readonly Process mProcess;
    private volatile bool mHasEnded;

    /// <param name="isOnHostServer">Plays on the host's server; otherwise on the one of its own profile, as the game does.</param>
    public GuestProcess(GameDriver host, Scenario scenario, string profile, bool isOnHostServer = true)
    {
        var program = Environment.ProcessPath ?? throw new PlayException("This program cannot find itself.");
        string[] assembly =
            Path.GetFileNameWithoutExtension(program) == "dotnet" && Assembly.GetEntryAssembly() is { } entry
                ? [entry.Location]
                : [];
        string[] options =
        [
            .. isOnHostServer ? ["--server", host.ServerUrl] : Array.Empty<string>(),
            .. host.Options.IsShort ? ["--short"] : Array.Empty<string>(),
            "--profile",
            profile,
            "--content",
            Application.PackagedDataPath,
            // One date for every server of the run, so that none of them turns the day under the others.
            "--server-clock-shift",
            ((long)host.ServerClockShift.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        ];
        mProcess = new()
        {
            StartInfo = new(program, [.. assembly, "play", scenario.Name, .. options])
            {
                RedirectStandardOutput = true,
            },
        };
        mProcess.OutputDataReceived += (_, output) =>
        {
            if (output.Data is { } line)
            {
                mLines.Enqueue(line);
            }
            else
            {
                mHasEnded = true;
            }
        };
        mProcess.Start();
        mProcess.BeginOutputReadLine();
    }

    /// <summary>Plays on until the guest prints a line that begins so, and gives the rest of it.</summary>
    public string WaitForLine(GameDriver game, string start, double seconds)
    {
        game.TryWaitUntil(() => mHasEnded || Find(start) is not null, seconds);
        return Find(start)?[start.Length..] ?? throw Failure($"did not say \"{start}\"");
    }

    /// <summary>The rest of every line so far that begins so.</summary>
    public IEnumerable<string> Lines(string start) =>
        mLines.Where(line => line.StartsWith(start, StringComparison.Ordinal)).Select(line => line[start.Length..]);

    public void ExpectSuccess(GameDriver game, double seconds)
    {
        if (!game.TryWaitUntil(() => mHasEnded && mProcess.HasExited, seconds) || mProcess.ExitCode != 0)
        {
            throw Failure("failed");
        }
    }

    /// <summary>Ends it with no chance to save or to say goodbye.</summary>
    public void Kill()
    {
        mProcess.Kill();
        mProcess.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        mProcess.Dispose();
    }

    private string? Find(string start) =>
        mLines.FirstOrDefault(line => line.StartsWith(start, StringComparison.Ordinal));

    private PlayException Failure(string what) => new($"The guest {what}. It printed:\n{string.Join('\n', mLines)}\n");
}
