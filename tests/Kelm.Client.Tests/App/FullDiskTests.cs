using System.Diagnostics;
using Kelm.LocalServer;
using Kelm.Playtest;
using Kelm.Sdk;

namespace Kelm.Client.Tests;

/// <summary>The game and its profile's own server on a small filesystem that something else has filled.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string mDisk = Directory.CreateTempSubdirectory("kelm-full-game-").FullName;
    private readonly bool mIsMounted;

    public FullDiskTests() =>
        // Only root may mount one; a user's run of the tests goes without.
        mIsMounted =
            Environment.IsPrivilegedProcess
            && OperatingSystem.IsLinux()
            && FullDisk.Run("mount", "-t", "tmpfs", "-o", "size=4m,mode=0700", "tmpfs", mDisk);

    public void Dispose()
    {
        foreach (var profile in Directory.GetDirectories(mDisk))
        {
            KillServerOf(profile);
        }

        // A server that stops by itself once its game has closed, and whose address the full disk never took, may
        // still hold its files there for a moment.
        for (var tries = 0; mIsMounted && !FullDisk.Run("umount", mDisk) && tries < 100; tries++)
        {
            Thread.Sleep(100);
        }

        Directory.Delete(mDisk, recursive: true);
    }

    [Fact]
    public void A_game_whose_server_was_killed_on_a_full_disk_reaches_the_lobby_and_a_new_account_is_told_why_not()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var known = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        using (var game = new GameDriver(new() { Profile = known, ProfileServerSpeed = 1 }))
        {
            game.SignIn("Ada");
            KillServerOf(known);
        }

        // A profile whose account the game has made, and whose server has run, but which has never signed in. The
        // game holds its profile while the server starts, as a game does: a server that finds its game closed stops
        // at its first look, which on a busy machine can come before its address has been read.
        var fresh = Directory.CreateDirectory(Path.Combine(mDisk, "fresh")).FullName;
        DesktopAccount.Open(fresh);
        using (GameLock.TryTake(fresh))
        {
            ProfileServer.FindOrStart(fresh, skipTutorial: false);
            KillServerOf(fresh);
        }
        Fill();

        using (var game = new GameDriver(new() { Profile = known, ProfileServerSpeed = 1 }))
        {
            game.SignIn();
            game.WaitForState(EGameState.Main);
        }

        using (var game = new GameDriver(new() { Profile = fresh, ProfileServerSpeed = 1 }))
        {
            game.WaitForScreen(EViewType.ViewConfirm);
            game.WaitForText(LanMgr.Instance.GetText("login_account_not_saved") ?? "", seconds: 0);
        }
    }

    private static void KillServerOf(string profile)
    {
        if (ProfileServer.ProcessIdOf(profile) is { } id)
        {
            using var server = Process.GetProcessById(id);
            server.Kill();
            server.WaitForExit();
        }
    }

    /// <summary>Fills what is left of the filesystem, to its last byte.</summary>
    private void Fill() => FullDisk.Fill(Path.Combine(mDisk, "filler"));
}
