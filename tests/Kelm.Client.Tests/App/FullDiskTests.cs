using System.Diagnostics;
using Kelm.LocalServer;
using Kelm.Playtest;
using Kelm.Sdk;
using Proto.Storage;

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

    [Fact]
    public void A_new_profile_whose_server_cannot_start_on_a_full_disk_says_so_in_the_games_words_and_leaves_nothing()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "new")).FullName;
        Fill();
        using var game = new GameDriver(new() { Profile = profile, ProfileServerSpeed = 1 });
        game.AllowError(NoSpace);

        var words = game.WaitFor(
            () => Launcher.Instance.Lan.GetText("storage_disk_full_start") is { Length: > 0 } text ? text : null,
            "the launcher's texts"
        );
        game.WaitForText(words);
        Assert.Empty(Directory.GetFiles(mDisk, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_new_player_on_a_full_disk_reads_that_it_is_full_at_each_try_and_plays_once_it_has_room()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "new")).FullName;
        Fill();
        using var game = new GameDriver(new() { Profile = profile });
        game.AllowError(NoSpace);
        game.WaitForScreen(EViewType.ViewLogin);
        var words = Text("login_account_disk_full");

        // The sign-in at the start, then a press of Play.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            game.WaitForText(words);
            Assert.Empty(Directory.GetFiles(mDisk, "*.tmp", SearchOption.AllDirectories));
            game.Tap("confirm/btnConfirm");
            game.WaitForClose(EViewType.ViewConfirm);
            game.Tap("btnLogin");
        }

        game.WaitForText(words);
        game.Tap("confirm/btnConfirm");
        File.Delete(Filler);
        game.Tap("btnLogin");
        game.SignIn("Ada");

        // What was said at the title was of that full disk: the lobby says nothing of it, and tells of the next.
        game.Wait(2 * AutoSave.IntervalSeconds);
        Assert.Equal(0, game.CountText(Text("storage_disk_full_title")));
        Fill();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.Tap("toggleMusic");
        game.WaitForText(Text("storage_disk_full_tips"));
    }

    [Theory]
    [InlineData("while the game runs")]
    [InlineData("after a quit on the full disk")]
    public void Settings_changed_on_a_full_disk_are_told_once_and_kept_once_it_has_room(string roomComes)
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        using var game = new GameDriver(new() { Profile = profile });
        var failedWrites = CountFailedWrites();
        game.AllowError(NoSpace);
        game.SignIn("Ada");
        Fill();

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.Tap("toggleMusic");
        var title = Text("storage_disk_full_title");
        game.WaitForText(Text("storage_disk_full_tips"));
        game.Tap("confirm/btnConfirm");
        game.Tap("toggleFrameNormal");
        game.Tap("toggleQualityLow");
        // Many tries of the saves on the full disk, each told neither in the log nor on the screen.
        game.Wait(10 * AutoSave.IntervalSeconds);
        Assert.Equal(0, game.CountText(title));
        Assert.InRange(failedWrites(), 1, 2);

        if (roomComes == "while the game runs")
        {
            File.Delete(Filler);
            game.Wait(2 * AutoSave.IntervalSeconds);
        }
        game.Restart(whileStopped: () => File.Delete(Filler));
        game.SignIn();

        Assert.Equal(
            (false, (int)FrameRateLevel.Normal, (int)QualityLevel.Low),
            (
                AudioMgr.Instance.AudioSettingMgr.MusicEnable,
                QualityMgr.Instance.GetFrameRateLevel(),
                QualityMgr.Instance.GetQuality()
            )
        );
        Assert.Empty(Directory.GetFiles(mDisk, "*.tmp", SearchOption.AllDirectories));
        Assert.InRange(failedWrites(), 1, 2);
    }

    [Fact]
    public void Settings_changed_at_each_start_on_a_disk_that_stays_full_outlast_each_quit()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        using var game = new GameDriver(new() { Profile = profile });
        game.AllowError(NoSpace);
        game.SignIn("Ada");
        Fill();
        var audio = () => AudioMgr.Instance.AudioSettingMgr;
        (string Toggle, Func<bool> IsOn)[] changes =
        [
            ("toggleMusic", () => audio().MusicEnable),
            ("toggleSound", () => audio().SoundEnable),
            ("toggleVoice", () => audio().VoiceEnable),
        ];

        // The first quit takes of the room kept for the last saves; each start after it finds the disk as full, with
        // whatever that quit left filled too.
        foreach (var (toggle, _) in changes)
        {
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
            game.Tap(toggle);
            game.Wait(2 * AutoSave.IntervalSeconds);
            game.Restart(whileStopped: Fill);
            game.SignIn();
        }
        game.Restart(whileStopped: () => File.Delete(Filler));
        game.SignIn();

        Assert.All(changes, change => Assert.False(change.IsOn(), change.Toggle));
        Assert.Empty(Directory.GetFiles(mDisk, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Room_that_comes_back_while_the_game_runs_is_held_for_a_quit_on_a_disk_full_again()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var game = StartedAgainOnAFullDiskHoldingNoRoom();
        File.Delete(Filler);
        game.Wait(2 * AutoSave.HoldAgainSeconds);
        Fill();

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.Tap("toggleSound");
        game.WaitForText(Text("storage_disk_full_tips"));
        game.Restart(whileStopped: () => File.Delete(Filler));
        game.SignIn();

        Assert.False(AudioMgr.Instance.AudioSettingMgr.SoundEnable);
    }

    [Fact]
    public void A_player_whose_settings_a_quit_cannot_save_on_a_full_disk_is_told_so_before()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var game = StartedAgainOnAFullDiskHoldingNoRoom();

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.Tap("toggleSound");
        game.WaitForText(Text("storage_disk_full_lost_tips"));
    }

    // A known player's game started again on a full disk, holding none of the room kept for the last saves, as a start
    // that finds the disk full holds none.
    private GameDriver StartedAgainOnAFullDiskHoldingNoRoom()
    {
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        var game = new GameDriver(new() { Profile = profile });
        try
        {
            game.AllowError(NoSpace);
            game.SignIn("Ada");
            PersistentFiles.TryDelete(Path.Combine(profile, "storage", "spare"));
            game.Restart(whileStopped: Fill);
            game.SignIn();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_game_started_again_on_a_full_disk_tries_no_save_of_what_it_did_not_change()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        using var game = new GameDriver(new() { Profile = profile });
        game.SignIn("Ada");
        game.Restart(whileStopped: Fill);
        var failedWrites = CountFailedWrites();
        game.SignIn();

        game.Wait(10 * AutoSave.IntervalSeconds);
        Assert.Equal(0, failedWrites());
        Assert.Equal(0, game.CountText(Text("storage_disk_full_title")));
    }

    [Fact]
    public void What_an_account_set_on_a_full_disk_outlasts_a_sign_in_again_and_is_saved_once_it_has_room()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var profile = Directory.CreateDirectory(Path.Combine(mDisk, "known")).FullName;
        using var game = new GameDriver(new() { Profile = profile });
        game.AllowError(NoSpace);
        game.SignIn("Ada");

        // A quit on the full disk takes of the room held for the last saves, and the next start finds no more to hold.
        Fill();
        game.Do(() => SetChestTipsCount(1));
        game.Restart(whileStopped: Fill);
        game.SignIn();
        game.Do(() => SetChestTipsCount(2));
        game.Wait(2 * AutoSave.IntervalSeconds);
        // Signing in again, as after a lost connection, on the disk that is still full.
        game.Do(() => Kelm.Game.Game.Instance.RestartGame());
        game.SignIn();

        File.Delete(Filler);
        game.Wait(2 * AutoSave.IntervalSeconds);
        var saved = Assert.Single(Directory.GetFiles(profile, "player.bytes", SearchOption.AllDirectories));
        Assert.Equal(
            2,
            PlayerStorageInfo.Parser.ParseFrom(File.ReadAllBytes(saved)).SettlementInfo?.FailedChestTipsCount
        );
    }

    private static void SetChestTipsCount(int count)
    {
        if (PlayerSystem.Instance.StorageSystem is not { } storage)
        {
            throw new InvalidOperationException("The player has no storage.");
        }

        storage.GetValue<SettlementInfo>(PlayerStorageInfo.SettlementInfoFieldNumber)?.FailedChestTipsCount = count;
        storage.Save();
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

    // What the system says of a write that the full disk refused.
    private const string NoSpace = "No space left on device";

    private string Filler => Path.Combine(mDisk, "filler");

    /// <summary>Counts, from now on, the errors logged for writes that the full disk refused.</summary>
    private static Func<int> CountFailedWrites()
    {
        var count = 0;
        var log = EngineLog.Sink;
        EngineLog.Sink = (level, text) =>
        {
            count += level == EngineLogLevel.Error && text.Contains(NoSpace) ? 1 : 0;
            log?.Invoke(level, text);
        };
        return () => count;
    }

    // Once the game has read its texts: an empty one would be found in every label.
    private static string Text(string key) =>
        LanMgr.Instance.GetText(key) ?? throw new InvalidOperationException($"The game has no text {key}.");

    /// <summary>Fills what is left of the filesystem, to its last byte.</summary>
    private void Fill() => FullDisk.Fill(Filler);
}
