using System.Diagnostics;
using System.Runtime.Versioning;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The game's watch on its profile's server, which asks several times a second whether the server's records are still
/// held: a process of its own holds the lock as a server does, so that the system, not this process, says whose it is.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ServerLockWatchTests : IDisposable
{
    // Far longer than the watch's look; a verdict that stays is looked at for several looks.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Looks = TimeSpan.FromSeconds(1.5);

    private readonly string mProfile = Directory.CreateTempSubdirectory("kelm-lock-watch-").FullName;
    private Process? mHolder;

    private string LockPath => Path.Combine(mProfile, ProfileServer.FolderName, PlayerStore.LockName);

    public void Dispose()
    {
        if (mHolder is { } holder)
        {
            if (!holder.HasExited)
            {
                Signal("CONT", holder.Id);
                holder.Kill(entireProcessTree: true);
            }

            holder.WaitForExit();
            holder.Dispose();
        }

        Directory.Delete(mProfile, recursive: true);
    }

    public static TheoryData<string, bool> Holders =>
        new()
        {
            { "running", false },
            { "stopped", false },
            { "killed", true },
            { "ended by itself", true },
            { "open to others", true },
        };

    [Theory]
    [MemberData(nameof(Holders))]
    public async Task The_watch_tells_the_server_ended_once_its_lock_is_let_go_and_not_before(string holder, bool ended)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LockPath) ?? "");
        File.WriteAllBytes(LockPath, []);
        File.SetUnixFileMode(
            LockPath,
            holder == "open to others" ? (UnixFileMode)0b110_110_110 : UnixFileMode.UserRead | UnixFileMode.UserWrite
        );
        // The lock as the server holds its records': shared with nobody, which the runtime takes as the system's lock.
        // Held until the holder's input ends, which the system ends with the test's process however that ends: its
        // command then ends the holder, which a holder that the test has stopped cannot do itself.
        mHolder = Process.Start(
            new ProcessStartInfo(
                "flock",
                ["--exclusive", "--close", LockPath, "sh", "-c", "read -r _; kill -KILL $PPID"]
            )
            {
                RedirectStandardInput = true,
            }
        );
        Assert.NotNull(mHolder);
        AwaitHeldAsTheRuntimeSees(true);

        var watch = new ProfileServerWatch(mProfile, () => "http://127.0.0.1:1/");
        await watch.Find();
        switch (holder)
        {
            case "stopped":
                Signal("STOP", mHolder.Id);
                break;
            case "killed":
                mHolder.Kill(entireProcessTree: true);
                break;
            case "ended by itself":
                // The holder lets go as its command ends.
                Signal("TERM", AwaitCommand(mHolder.Id));
                break;
        }

        if (ended)
        {
            var since = Stopwatch.GetTimestamp();
            while (!watch.HasEnded && Stopwatch.GetElapsedTime(since) < Patience)
            {
                Thread.Sleep(20);
            }
        }
        else
        {
            Thread.Sleep(Looks);
        }

        Assert.Equal(ended, watch.HasEnded);
        // The same as a file opened by the runtime says, where nobody else may open it.
        Assert.Equal(!ended, IsHeldAsTheRuntimeSees() && holder != "open to others");
    }

    private void AwaitHeldAsTheRuntimeSees(bool held)
    {
        var since = Stopwatch.GetTimestamp();
        while (IsHeldAsTheRuntimeSees() != held)
        {
            Assert.True(Stopwatch.GetElapsedTime(since) < Patience, $"The lock was not held within {Patience}.");
            Thread.Sleep(20);
        }
    }

    private bool IsHeldAsTheRuntimeSees()
    {
        try
        {
            using var _ = File.Open(LockPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException error) when (error.GetType() == typeof(IOException))
        {
            return true;
        }
    }

    /// <summary>The process of the command that the holder runs once it holds the lock.</summary>
    private static int AwaitCommand(int holder)
    {
        var since = Stopwatch.GetTimestamp();
        while (true)
        {
            var children = File.ReadAllText($"/proc/{holder}/task/{holder}/children");
            if (children.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var command, ..])
            {
                return int.Parse(command);
            }

            Assert.True(Stopwatch.GetElapsedTime(since) < Patience, "The holder ran no command.");
            Thread.Sleep(20);
        }
    }

    private static void Signal(string signal, int process)
    {
        using var kill = Process.Start("kill", [$"-{signal}", $"{process}"]);
        kill.WaitForExit();
    }
}
