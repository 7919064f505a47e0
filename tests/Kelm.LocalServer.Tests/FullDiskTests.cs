using System.Diagnostics;
using System.Xml.Linq;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>A server in a process of its own whose records lie on a small filesystem that something else fills.</summary>
public sealed class FullDiskTests : IDisposable
{
    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    // Long enough for the server's next tries of what the full disk did not take, once it has room again.
    private static readonly double Retries = 3 * ServerRules.DiskRetry.TotalSeconds;

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-full-").FullName;
    private readonly string mFiller;
    private readonly bool mIsMounted;
    private Process? mAlone;

    public FullDiskTests()
    {
        // Only root may mount one; a user's run of the tests goes without.
        mIsMounted =
            Environment.IsPrivilegedProcess && Run("mount", "-t", "tmpfs", "-o", "size=1m,mode=0700", "tmpfs", mFolder);
        mFiller = Path.Combine(mFolder, "filler");
    }

    public void Dispose()
    {
        // A server on the filesystem goes before it.
        ProfileServers.End(mFolder);
        if (mAlone is { } alone)
        {
            if (!alone.HasExited)
            {
                alone.Kill();
                alone.WaitForExit();
            }

            alone.Dispose();
        }

        // A profile's server whose address the full disk never took is not found to be ended, and stops by itself once
        // its game has let go of the profile: for a moment it may still hold its files there.
        for (var tries = 0; mIsMounted && !Run("umount", mFolder) && tries < 100; tries++)
        {
            Thread.Sleep(100);
        }

        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void A_known_player_signs_in_again_and_again_on_a_full_disk_and_nothing_is_lost_once_it_is_freed()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var server = new ServerProcess(mFolder);
        var port = server.Start();
        using (var rig = Rig.Of(server, port))
        {
            rig.SignIn("Ada").Dispose();
            rig.SignIn("Bo").Dispose();
            Fill();

            Assert.Equal(RetAccountNotSaved, rig.AskGateway("Cy").Result);
            long lastLogin = 0;
            for (var i = 0; i < 3; i++)
            {
                // Each login a second later than the last, so that each changes the record.
                Thread.Sleep(1100);
                var (result, ada) = rig.Login("Ada");
                Assert.Equal(RetOk, result);
                Assert.True(ada.Record.RoleInfo.LoginTime > lastLogin);
                lastLogin = ada.Record.RoleInfo.LoginTime;
                ada.Do(
                    new QueryRankReq
                    {
                        RankType = 1,
                        Start = 1,
                        Count = 10,
                    }
                );
                ada.Dispose();
            }

            File.Delete(mFiller);
            // The server's next tries of its kept records, as long as its work and the test's take.
            rig.WaitUntil(() => StoredLoginOf("Ada") == lastLogin, Retries);
        }

        // Saved before the stop, not by it: a kill loses nothing either.
        server.Kill();
        using var again = Rig.Of(server, server.Start());
        Assert.Equal(RetOk, again.Login("Ada").Result);
        Assert.Equal(RetOk, again.Login("Bo").Result);
        Assert.Empty(Directory.GetFiles(mFolder, "*.damaged"));
    }

    [Theory]
    [InlineData("as the game starts it")]
    [InlineData("alone, its error output on the disk")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_server_lives_through_a_full_disk_that_holds_its_log(string started)
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        var isProfiles = started == "as the game starts it";
        using var game = isProfiles ? GameLock.TryTake(mFolder) : null;
        var records = Path.Combine(mFolder, ProfileServer.FolderName);
        var alone = mAlone = isProfiles
            ? null
            : Process.Start(
                new ProcessStartInfo(
                    "sh",
                    [
                        "-c",
                        "exec \"$@\" 2>\"$0\"",
                        Path.Combine(mFolder, "error.log"),
                        "dotnet",
                        "exec",
                        Path.Combine(AppContext.BaseDirectory, "Kelm.LocalServer.dll"),
                        "--data",
                        records,
                        "--skip-tutorial",
                        ServerProcess.UntilInputEnds,
                    ]
                )
                {
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                }
            );
        var url = alone is null
            ? ProfileServer.FindOrStart(mFolder, skipTutorial: true, BuiltTables.DefaultFolder)
            : await alone.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken) ?? "";
        using var profiles = isProfiles ? Process.GetProcessById(ProfileServer.ProcessIdOf(mFolder) ?? 0) : null;
        var server = profiles ?? alone ?? throw new InvalidOperationException("The server did not start.");
        var account = Path.Combine(mFolder, ProfileServer.AccountFileName);
        File.WriteAllText(account, """{"qvId":"Ada","sessionKey":"key"}""");
        File.SetUnixFileMode(account, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var rig = Rig.Of(() => server.HasExited ? null : server.Id, await GatewayOf(url));
        rig.SignIn("Ada").Dispose();
        Fill();

        // Each login a second later than the last, so that each changes the record, which the disk cannot take; and
        // changes refused for it, each of which the server logs, more than the log's last page holds.
        long lastLogin = 0;
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(1100);
            var (result, ada) = rig.Login("Ada");
            Assert.Equal(RetOk, result);
            Assert.True(ada.Record.RoleInfo.LoginTime > lastLogin);
            lastLogin = ada.Record.RoleInfo.LoginTime;
            for (var edit = 0; edit < 10; edit++)
            {
                Assert.Equal(RetServerInnerError, ada.Ask(new EditSignatureReq { Signature = $"Try {i}.{edit}" }));
            }
            ada.Dispose();
        }
        Assert.False(server.HasExited, "The server died of its full disk.");

        File.Delete(mFiller);
        // The server's next tries of its kept records, as long as its work and the test's take.
        rig.WaitUntil(() => StoredLoginOf("Ada", records) == lastLogin, Retries);
        Assert.Equal(RetOk, rig.Login("Ada").Result);
        Assert.False(server.HasExited);
    }

    [Fact]
    public void A_server_killed_on_a_full_disk_starts_again_on_it_and_its_players_sign_in()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        string[] players = ["Ada", "Bo", "Cy"];
        using var server = new ServerProcess(mFolder);
        using (var rig = Rig.Of(server, server.Start()))
        {
            Array.ForEach(players, name => rig.SignIn(name).Dispose());
        }

        Fill();
        for (var start = 0; start < 3; start++)
        {
            server.Kill();
            using var rig = Rig.Of(server, server.Start());
            Assert.All(players, name => Assert.Equal(RetOk, rig.Login(name).Result));
            Assert.Equal(RetAccountNotSaved, rig.AskGateway("Dee").Result);
            // The folder names it, for the games that find it there.
            Assert.Equal(
                [server.ContentUrl, $"{server.RunningId}"],
                File.ReadAllLines(Path.Combine(mFolder, ProfileServer.AddressFileName))
            );
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_profiles_server_killed_on_a_full_disk_starts_again_on_it_or_says_why_it_cannot()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var game = GameLock.TryTake(mFolder);
        var account = Path.Combine(mFolder, ProfileServer.AccountFileName);
        File.WriteAllText(account, """{"qvId":"Ada","sessionKey":"key"}""");
        File.SetUnixFileMode(account, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var url = FindOrStart();
        using (var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mFolder), await GatewayOf(url)))
        {
            rig.SignIn("Ada").Dispose();
        }

        Fill();
        for (var start = 0; start < 3; start++)
        {
            KillProfilesServer();
            using var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mFolder), await GatewayOf(FindOrStart()));
            Assert.Equal(RetOk, rig.Login("Ada").Result);
        }

        // With no room kept for it, the address of a server started on the full disk cannot be written: the game is told
        // why, though the server's log is on that disk too.
        // Nothing that the start removes frees the disk either: not the address that the killed one left, nor the
        // older log that the new one replaces.
        KillProfilesServer();
        var records = Path.Combine(mFolder, ProfileServer.FolderName);
        File.Delete(Path.Combine(records, ProfileServer.RoomFileName));
        File.Delete(Path.Combine(records, ProfileServer.AddressFileName));
        File.Delete(Kelm.Common.LogFile.OlderPath(Path.Combine(mFolder, ProfileServer.LogFileName)));
        Fill($"{mFiller}.again");
        var failure = Assert.Throws<IOException>(FindOrStart);
        Assert.Contains("No space left on device", failure.Message, StringComparison.Ordinal);
    }

    private string FindOrStart() => ProfileServer.FindOrStart(mFolder, skipTutorial: true, BuiltTables.DefaultFolder);

    private void KillProfilesServer()
    {
        using var server = Process.GetProcessById(ProfileServer.ProcessIdOf(mFolder) ?? 0);
        server.Kill();
        server.WaitForExit();
    }

    [Fact]
    public void A_stop_on_a_full_disk_names_the_records_whose_kept_changes_it_could_not_save()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var server = new ServerProcess(mFolder);
        // A failed save may free a page that the server's next try of its kept records (every 5 s) then takes, and the
        // line saying so may reach the log only after the disk is filled again: until a stop finds that the disk took
        // none, the disk is freed and filled again and the logins made anew. Beside the other classes each attempt
        // takes longer, and so sees more of those tries.
        for (var attempt = 0; ; attempt++)
        {
            Assert.True(attempt < 6, "The disk kept taking the record.");
            Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete);
            server.Log.Clear();
            using (var rig = Rig.Of(server, server.Start()))
            {
                if (attempt == 0)
                {
                    rig.SignIn("Ada").Dispose();
                    rig.SignIn("Bo").Dispose();
                }

                Fill($"{mFiller}.{attempt}");

                // A second later, so that the login changes the record, which the disk cannot take. Bo's too: the stop
                // frees a page of the server's address, which one record's save would fit in.
                Thread.Sleep(1100);
                var (result, ada) = rig.Login("Ada");
                Assert.Equal(RetOk, result);
                ada.Dispose();
                (result, var bo) = rig.Login("Bo");
                Assert.Equal(RetOk, result);
                bo.Dispose();
                Fill($"{mFiller}.{attempt}.after");
            }

            var uid = UidOf("Ada");
            Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);

            // The last lines of the error output may still be on their way once the process has ended.
            List<string> Told() =>
                [.. server.Log.Where(line => line.Contains("stopping without", StringComparison.Ordinal))];
            var since = Stopwatch.GetTimestamp();
            while (Told().Count == 0 && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(50);
            }

            var told = Told();
            var isNamed = told.Count == 1 && told[0].Contains($"{uid}", StringComparison.Ordinal);
            if (isNamed || !server.Log.Any(line => line.Contains("saved the records", StringComparison.Ordinal)))
            {
                Assert.True(isNamed, $"The stop logged: {string.Join(" | ", server.Log)}");
                return;
            }
        }
    }

    [Fact]
    public void A_settlement_late_for_a_full_disk_is_settled_by_the_next_start()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var rig = new Rig(folder: mFolder);
        var game = rig.SignIn("Ada");
        game.Do(Rig.Queue);
        rig.Fight(game);
        Fill();
        // The save that the settlement tries, and the stop's try of it once more.
        rig.ExpectedErrors = 2;
        rig.End(game);
        rig.RunUntil(() => game.Inbox.Exists(message => message.Body is BattleSettleNtf));
        Assert.Equal(
            RetBattleSettleLate,
            (RetErrorCode)game.Inbox.Single(message => message.Body is BattleSettleNtf).Head.Ret
        );

        // The stop tries the full disk once more and sets the settlement aside; the next start, on a disk with room, has it.
        game.Dispose();
        rig.Lines.Remove(game);
        rig.Restart(() => Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete));
        var record = rig.SignIn("Ada").Record;
        Assert.Equal(
            (1, SmallGame.Content.Matches.Victory.RankExp),
            (record.FightDataInfo.BattleInfo.TotalCount, record.FightDataInfo.RankGradeInfo.CurRankGradeExp)
        );
        Assert.True(record.RoleInfo is not { RoleLevel: 1, RoleExp: 0 }, "The battle gave no role experience.");
    }

    /// <summary>A kill leaves the server no stop of its own to try the disk again at: what was set aside must do.</summary>
    [Fact]
    public async Task A_settlement_late_for_a_full_disk_is_settled_by_the_next_start_after_a_kill()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var server = new ServerProcess(mFolder);
        BattleStatistics verdict;
        using (var rig = Rig.Of(server, server.Start("--speed", "10")))
        {
            var game = rig.SignIn("Ada");
            game.Do(Rig.Queue);
            var battle = rig.TakeSeat(game);
            var match = game.Record.MatchInfo.Clone();

            // The battle waits for its seat's loading only so long, and the robots' outcome, played out here first,
            // takes a busy machine longer than that at ten times the pace: the server keeps the game's pace meanwhile.
            // Then the battle plays as fast as its replay follows it.
            var pace = Path.Combine(server.Folder, ProfileServer.PaceFileName);
            File.WriteAllText(pace, "1");
            var outcome = Task.Run(() => RobotBattle.Outcome(match));
            rig.WaitUntil(() => outcome.IsCompleted, 180);
            verdict = await outcome;
            File.WriteAllText(pace, $"{RobotBattle.FollowedPace}");
            battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            Fill();

            // As its game does: the end reported once its frame has come.
            rig.WaitUntil(
                () => battle.All<BattleFrameNtf>() is [.., var last] && last.Frame >= verdict.ReportSvrFrame,
                120
            );
            battle.Send(Envelope.Encode(new ReportBattleReq { BattleStatistics = verdict }));
            rig.WaitUntil(() => game.Inbox.Exists(message => message.Body is BattleSettleNtf), 30);
            Assert.Equal(
                RetBattleSettleLate,
                (RetErrorCode)game.Inbox.Single(message => message.Body is BattleSettleNtf).Head.Ret
            );
            server.Kill();
        }

        // The settlement was set aside the moment it was late, beside the records or elsewhere: the next start has it.
        Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete);
        server.Log.Clear();
        using var again = Rig.Of(server, server.Start("--speed", "10"));
        var record = again.SignIn("Ada").Record;
        var hasWon =
            verdict.FighterStatistics.Single(fighter => fighter.Uid == record.AccountInfo.Uid).TeamFlag
            == verdict.WinTeamFlag;
        Assert.Equal(
            (1, hasWon ? 30 : 0),
            (record.FightDataInfo.BattleInfo.TotalCount, record.FightDataInfo.RankGradeInfo.CurRankGradeExp)
        );
        Assert.True(record.RoleInfo is not { RoleLevel: 1, RoleExp: 0 }, "The battle gave no role experience.");
        Assert.Contains(server.Log, line =>
            line.Contains("took up the settlements", StringComparison.Ordinal)
            && line.Contains($"{record.AccountInfo.Uid} in battle", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void A_change_that_the_full_disk_refused_reaches_the_team_once_it_is_made_again()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var server = new ServerProcess(mFolder);
        using var rig = Rig.Of(server, server.Start());
        using var ada = rig.SignIn("Ada");
        using var bo = rig.SignIn("Bo");
        ada.Do(new CreateTeamReq { MatchType = 1 });
        ada.Do(new InviteToTeamReq { Uid = bo.Uid() });
        var invitation = bo.Await<InviteToTeamNtf>();
        bo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });

        Fill();
        Assert.Equal(RetServerInnerError, ada.Ask(new EditSignatureReq { Signature = "Back soon" }));
        File.Delete(mFiller);
        ada.Do(new EditSignatureReq { Signature = "Back soon" });

        // The refused change was never told: the one that holds must be.
        rig.WaitUntil(
            () =>
                bo.All<TeamInfoNtf>()
                    .Any(told => told.TeamInfo.Members[ada.Uid()].PlayerInfo.RoleInfo.Signature == "Back soon"),
            5
        );
    }

    [Fact]
    public void A_stop_on_a_full_disk_names_no_record_that_a_later_change_saved()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var server = new ServerProcess(mFolder);
        using (var rig = Rig.Of(server, server.Start()))
        {
            rig.SignIn("Ada").Dispose();
            rig.SignIn("Bo").Dispose();
            rig.SignIn("Cy").Dispose();
            List<Line> lines = [];
            var room = $"{mFiller}.room";
            // The server tries the kept records again every 5 s: should a try fall while the disk has room, Bo's and Cy's
            // are saved, and the logins are made anew. The disk tells, not the server's log, which a busy machine has
            // the test read some time after the server wrote it; and each try fills the disk afresh, as what a try
            // before left filled would leave no room to make.
            for (var i = 0; ; i++)
            {
                Assert.True(i < 3, "The disk kept taking the records.");
                lines.ForEach(line => line.Dispose());
                Fill(room);
                var saved = (StoredLoginOf("Bo"), StoredLoginOf("Cy"));

                // A second later, so that each login changes its record, which the disk cannot take.
                Thread.Sleep(1100);
                // Two of them, whose saves together take more than the page that the stop frees of the server's address.
                var (boResult, bo) = rig.Login("Bo");
                var (cyResult, cy) = rig.Login("Cy");
                var (adaResult, ada) = rig.Login("Ada");
                lines = [bo, cy, ada];
                Assert.Equal((RetOk, RetOk, RetOk), (boResult, cyResult, adaResult));

                // Room for a moment, in which Ada's change saves her record, kept changes and all.
                File.Delete(room);
                ada.Do(new EditSignatureReq { Signature = $"Here {i}" });
                Fill(room);
                if ((StoredLoginOf("Bo"), StoredLoginOf("Cy")) == saved)
                {
                    break;
                }
            }

            // All keep their connections to the stop, so that no sign-out changes a record again.
            Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);
            lines.ForEach(line => line.Dispose());
        }

        List<string> Told() =>
            [.. server.Log.Where(line => line.Contains("stopping without", StringComparison.Ordinal))];
        var since = Stopwatch.GetTimestamp();
        while (Told().Count == 0 && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
        }

        var told = Told();
        var (adaUid, boUid, cyUid) = (UidOf("Ada"), UidOf("Bo"), UidOf("Cy"));
        Assert.True(
            told.Count == 1
                && told[0].Contains($"{boUid}", StringComparison.Ordinal)
                && told[0].Contains($"{cyUid}", StringComparison.Ordinal)
                && !told[0].Contains($"{adaUid}", StringComparison.Ordinal),
            $"Ada is {adaUid}, Bo {boUid}, Cy {cyUid}; the stop logged: {string.Join(" | ", server.Log)}"
        );
    }

    [Fact]
    public void A_party_left_in_the_queue_by_a_match_the_full_disk_refused_is_told_its_true_count()
    {
        Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
        using var rig = new Rig(folder: mFolder, realTables: Tables);
        var singles = Enumerable.Range(0, 5).Select(i => rig.SignIn($"Single {i}")).ToList();
        var (ada, bo) = (rig.SignIn("Ada"), rig.SignIn("Bo"));
        ada.Do(new CreateTeamReq { MatchType = 1 });
        ada.Do(new InviteToTeamReq { Uid = bo.Uid() });
        var invitation = bo.Await<InviteToTeamNtf>();
        bo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        ada.Do(new PrepareTeamReq { Prepare = true });

        // A login on the full disk keeps its record's changes in memory, so a match that seats her cannot be saved.
        Fill();
        // Each save of her records that the disk refuses is told, and so is what the stop could not save of them.
        rig.ExpectedErrors = 7;
        rig.Skip(1.1);
        var (result, again) = rig.Login("Single 0");
        Assert.Equal(RetOk, result);
        singles[0] = again;

        // The team makes a full match of itself and four singles, which the disk refuses; the fifth single stays.
        singles.ForEach(game => game.Do(Rig.Queue));
        bo.Do(new PrepareTeamReq { Prepare = true });
        var left = singles[^1];
        var since = rig.Time.GetTimestamp();
        rig.RunUntil(() => singles[0].All<CancelMatchNtf>().Count > 0);
        Assert.Equal(6, left.All<PrepareMatchNtf>().Max(told => told.CurMatcherCount));
        // Before her robots' wait is out, which would end her wait either way.
        rig.RunUntil(() => left.Last<PrepareMatchNtf>().CurMatcherCount == 1 || left.All<MakeMatchNtf>().Count > 0);
        Assert.Equal(1, left.Last<PrepareMatchNtf>().CurMatcherCount);
        Assert.True(rig.Time.GetElapsedTime(since) < TimeSpan.FromSeconds(5));
    }

    /// <summary>Fills what is left of the filesystem, to its last byte.</summary>
    private void Fill(string? path = null)
    {
        // Unbuffered, so that each write meets the full disk itself.
        using var filler = new FileStream(
            path ?? mFiller,
            FileMode.Create,
            FileAccess.Write,
            FileShare.None,
            bufferSize: 0
        );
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

    private ulong UidOf(string account) =>
        Directory
            .GetFiles(mFolder, "*.player")
            .Select(file => PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]).AccountInfo)
            .Single(info => info.Account == account)
            .Uid;

    private long StoredLoginOf(string account, string? folder = null)
    {
        foreach (var file in Directory.GetFiles(folder ?? mFolder, "*.player"))
        {
            var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]);
            if (record.AccountInfo.Account == account)
            {
                return record.RoleInfo.LoginTime;
            }
        }

        return 0;
    }

    /// <returns>The gateway's port.</returns>
    private static async Task<int> GatewayOf(string url)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(await http.GetStringAsync("config.xml", TestContext.Current.CancellationToken));
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }

    private static bool Run(string program, params string[] arguments)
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
