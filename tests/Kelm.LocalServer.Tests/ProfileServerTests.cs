using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kelm.Engine;
using Kelm.Game;
using Kelm.Sdk;

namespace Kelm.LocalServer.Tests;

/// <summary>The server that a game starts for its profile, in a process of its own.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class ProfileServerTests : IDisposable
{
    private readonly string mProfile = Directory.CreateTempSubdirectory("kelm-profile-").FullName;

    private string AddressFile => Path.Combine(mProfile, ProfileServer.FolderName, ProfileServer.AddressFileName);

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(mProfile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        ProfileServers.End(mProfile);
        ProfileServers.End(PlayerProfile);

        // On a busy machine a server may still write in the folder after the one named there has been ended, as one
        // that was starting or stopping then does: the folder goes once nothing writes there any more.
        for (var tries = 0; ; tries++)
        {
            try
            {
                Directory.Delete(mProfile, recursive: true);
                return;
            }
            catch (IOException) when (tries < 50)
            {
                Thread.Sleep(100);
                ProfileServers.End(mProfile);
            }
        }
    }

    [Fact]
    public async Task A_game_finds_its_running_server_replaces_a_killed_one_and_takes_it_along_when_it_closes()
    {
        var game = GameLock.TryTake(mProfile);
        Assert.NotNull(game);
        var url = Start();
        var server = ServerProcess();
        Assert.Equal(url, Start());
        Assert.Equal(server.Id, ServerProcess().Id);
        if (!OperatingSystem.IsWindows())
        {
            var secret = Path.Combine(mProfile, ProfileServer.FolderName, ProfileServer.SecretFileName);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        }

        server.Kill();
        await server.WaitForExitAsync(TestContext.Current.CancellationToken);
        Assert.True(File.Exists(AddressFile));
        var replaced = Start();
        Assert.NotEqual(url, replaced);
        await ReadConfig(replaced);

        server = ServerProcess();
        game.Dispose();
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(AddressFile));
    }

    [Fact]
    public async Task A_hung_server_that_the_game_started_is_ended_and_replaced_and_one_that_it_did_not_is_named()
    {
        using var game = GameLock.TryTake(mProfile);
        var watch = Watch();
        await watch.Find();
        var hung = ServerProcess();
        Signal("STOP", hung.Id);

        Assert.Null(watch.ReportSilent());
        var replaced = await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken);

        Assert.True(hung.HasExited);
        var server = ServerProcess();
        Assert.NotEqual(hung.Id, server.Id);
        await ReadConfig(replaced);

        // Another game's watch finds that server running, so it may not end it.
        var other = Watch();
        Assert.Equal(replaced, await other.Find());
        Signal("STOP", server.Id);
        Assert.Contains($"process {server.Id}", other.ReportSilent());
        Signal("CONT", server.Id);
        Assert.False(server.HasExited);
    }

    [Fact]
    public async Task A_server_found_silent_that_answers_again_is_kept_with_what_it_runs()
    {
        using var game = GameLock.TryTake(mProfile);
        var watch = Watch();
        var url = await watch.Find();
        var held = ServerProcess();
        Signal("STOP", held.Id);
        Assert.Null(watch.ReportSilent());
        // Held up for a while, as by a busy machine, and going again before the player signs in again.
        Signal("CONT", held.Id);

        Assert.Equal(url, await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken));

        Assert.False(held.HasExited);
        Assert.Equal(held.Id, ServerProcess().Id);
        // Still the watch's own: found silent again, and hung this time, it is ended as before.
        Signal("STOP", held.Id);
        Assert.Null(watch.ReportSilent());
        await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken);
        Assert.True(held.HasExited);
    }

    [Fact]
    public async Task A_server_that_took_over_from_a_hung_one_is_found_as_soon_as_any_running_server()
    {
        using var game = GameLock.TryTake(mProfile);
        var watch = Watch();
        await watch.Find();
        var hung = ServerProcess();
        Signal("STOP", hung.Id);
        Assert.Null(watch.ReportSilent());
        Signal("KILL", hung.Id);
        await hung.WaitForExitAsync(TestContext.Current.CancellationToken);
        var url = Start();
        var successor = ServerProcess();
        var plain = Stopwatch.StartNew();
        Assert.Equal(url, await Watch().Find());
        plain.Stop();

        var takeover = Stopwatch.StartNew();
        Assert.Equal(url, await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken));

        // The fault waited out the whole patience for an end, 10 s, for a lock that another server holds.
        Assert.True(
            takeover.Elapsed < plain.Elapsed + TimeSpan.FromSeconds(5),
            $"{takeover.Elapsed.TotalSeconds:0.0} s against {plain.Elapsed.TotalSeconds:0.0} s for a plain find"
        );
        Assert.False(successor.HasExited);
    }

    [Fact]
    public async Task A_proof_whose_connection_is_let_go_as_it_is_made_is_tried_again()
    {
        using var game = GameLock.TryTake(mProfile);
        var url = Start();
        var port = new Uri(url).Port;
        using var resets = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        resets.Start();
        using var connected = new SemaphoreSlim(0);
        var reset = Task.Run(
            async () =>
            {
                using var socket = await resets.AcceptSocketAsync(TestContext.Current.CancellationToken);
                await connected.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
                socket.LingerState = new(true, 0);
            },
            TestContext.Current.CancellationToken
        );
        // The first proof of this server is let go as soon as it is made, as a content server whose every place is taken
        // may, and the reset has come before the game goes on, as on a busy machine. Other servers are reached as ever.
        var first = 1;
        var plain = ProfileServer.ProofHandler;
        ProfileServer.ProofHandler = () =>
            new()
            {
                UseProxy = false,
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new System.Net.Sockets.Socket(
                        System.Net.Sockets.SocketType.Stream,
                        System.Net.Sockets.ProtocolType.Tcp
                    );
                    if (context.DnsEndPoint.Port != port || Interlocked.Exchange(ref first, 0) == 0)
                    {
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                    }

                    await socket.ConnectAsync(resets.LocalEndpoint, cancel);
                    connected.Release();
                    socket.Poll(TimeSpan.FromSeconds(5), System.Net.Sockets.SelectMode.SelectRead);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                },
            };
        try
        {
            Assert.Equal(url, Start());
        }
        finally
        {
            ProfileServer.ProofHandler = plain;
        }

        Assert.Equal(0, first);
        await reset.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
    }

    [Fact]
    public async Task After_a_killed_game_the_server_waits_for_its_clients_then_stops_when_idle()
    {
        // What a game that was killed leaves: its process id, and no hold on the file.
        File.WriteAllText(Path.Combine(mProfile, GameLock.FileName), "1");
        // At the game's own pace until signed in, which leaves the sign-in the whole while that the server waits for a
        // client, however long a busy machine makes it; once signed in, hurried, so that its idle time is a second.
        var pace = Path.Combine(
            Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName)).FullName,
            ProfileServer.PaceFileName
        );
        File.WriteAllText(pace, "1");
        const int speed = 60;
        var url = Start(speed);
        var server = ServerProcess();
        var idle = ProfileServer.IdleTime / speed;

        OwnAccount(mProfile, "Ada");
        using (var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mProfile), await ReadConfig(url)))
        {
            rig.SignIn("Ada");
            File.WriteAllText(pace, $"{speed}");
            Thread.Sleep(idle * 2);
            Assert.False(server.HasExited);
        }
        // Its idle time, and its end on a busy machine.
        Assert.True(server.WaitForExit(idle + TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void A_hurried_server_goes_at_the_pace_that_its_folder_names_while_it_names_one()
    {
        File.WriteAllText(Path.Combine(mProfile, GameLock.FileName), "1");
        var pace = Path.Combine(
            Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName)).FullName,
            ProfileServer.PaceFileName
        );
        File.WriteAllText(pace, "1");
        // So fast that the idle time passes in seconds, yet longer than a busy machine takes to stop the server.
        const int speed = 20;
        Start(speed);
        var server = ServerProcess();
        var idle = ProfileServer.IdleTime / speed;

        // At its own speed it would have stopped after the first of these, idle with nothing open.
        Thread.Sleep(idle * 2);
        Assert.False(server.HasExited);
        File.Delete(pace);
        Assert.True(server.WaitForExit(idle * 3));
    }

    [Fact]
    public async Task A_profiles_server_signs_in_the_account_of_its_profile_and_nobody_else()
    {
        using var game = GameLock.TryTake(mProfile);
        using var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mProfile), await ReadConfig(Start()));
        var records = Path.Combine(mProfile, ProfileServer.FolderName);
        // Before the game has made its account, nobody gets in.
        Assert.Equal(RetUserAuthNotInNameList, rig.AskGateway("Ada").Result);

        var own = DesktopAccount.Open(mProfile);
        var (account, key) = (own.QvId ?? "", own.SessionKey ?? "");
        Assert.Equal(RetOk, rig.AskGateway(account, key).Result);
        foreach (var (name, tried) in new[] { ("Ada", "key"), (account, "key"), ("Ada", key), ($"{account} ", key) })
        {
            Assert.Equal(RetUserAuthNotInNameList, rig.AskGateway(name, tried).Result);
        }

        // A key that others could read proves nothing.
        File.SetUnixFileMode(Path.Combine(mProfile, ProfileServer.AccountFileName), (UnixFileMode)0b110_100_100);
        Assert.Equal(RetUserAuthNotInNameList, rig.AskGateway(account, key).Result);
        Assert.Single(Directory.GetFiles(records, "*.player"));
    }

    [Fact]
    public void A_second_game_is_kept_off_a_profile_in_use_and_the_server_tells_a_closed_game_from_a_killed_one()
    {
        Assert.Equal(GameLock.State.Closed, GameLock.StateOf(mProfile));
        using (var first = GameLock.TryTake(mProfile))
        {
            Assert.NotNull(first);
            Assert.Null(GameLock.TryTake(mProfile));
            Assert.Equal(GameLock.State.Running, GameLock.StateOf(mProfile));
        }
        Assert.Equal(GameLock.State.Closed, GameLock.StateOf(mProfile));

        File.WriteAllText(Path.Combine(mProfile, GameLock.FileName), "1");
        Assert.Equal(GameLock.State.Gone, GameLock.StateOf(mProfile));
        var second = GameLock.TryTake(mProfile);
        Assert.NotNull(second);

        // A game ended by force lets go from the thread that ends it, while its main thread may still come to its end.
        var forced = new Thread(second.Dispose);
        forced.Start();
        forced.Join();
        Assert.Equal(GameLock.State.Closed, GameLock.StateOf(mProfile));
        using var third = GameLock.TryTake(mProfile);
        Assert.NotNull(third);
        second.Dispose();
        Assert.Equal(GameLock.State.Running, GameLock.StateOf(mProfile));
    }

    [Fact]
    public async Task A_server_that_a_test_started_ends_with_the_test_however_the_test_ends()
    {
        using var test = TestProcess.Start(
            nameof(A_test_starts_a_server_and_waits),
            StartsServerVariable,
            mProfile,
            takesInput: true
        );
        var said = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        test.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Trim().Split(' ') is [StartsServerVariable, var id])
            {
                said.TrySetResult(int.Parse(id));
            }
        };
        test.BeginOutputReadLine();
        var cancel = TestContext.Current.CancellationToken;
        if (await Task.WhenAny(said.Task, Task.Delay(StartPatience, cancel)) != said.Task)
        {
            test.Kill(entireProcessTree: true);
            Assert.Fail($"The test did not start its server within {StartPatience.TotalSeconds:0} s.");
        }

        var server = await said.Task;
        test.Kill();
        await test.WaitForExitAsync(cancel);
        var since = Stopwatch.GetTimestamp();
        while (IsRunning(server) && Stopwatch.GetElapsedTime(since) < EndPatience)
        {
            await Task.Delay(50, cancel);
        }

        var ended = !IsRunning(server);
        if (!ended)
        {
            Signal("KILL", server);
        }
        Assert.True(ended, $"The server was still running {EndPatience.TotalSeconds:0} s after its test was killed.");
    }

    /// <summary>
    /// The test of the one above, in a process of its own when that one names the folder: it starts a server as the
    /// tests do and waits, until its own input ends with the test that started it.
    /// </summary>
    [Fact(Explicit = true)]
    public void A_test_starts_a_server_and_waits()
    {
        if (Environment.GetEnvironmentVariable(StartsServerVariable) is not { } folder)
        {
            return;
        }

        using var server = new Tests.ServerProcess(folder);
        server.Start();
        Console.WriteLine($"{StartsServerVariable} {server.Id}");
        while (Console.ReadLine() is not null) { }
    }

    private const string StartsServerVariable = "KELM_STARTS_SERVER";

    // A server's start on a busy machine, and its end once it has heard: each far longer than either takes.
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan EndPatience = TimeSpan.FromSeconds(30);

    // Whether the process runs: one that has ended and waits to be reaped does not.
    private static bool IsRunning(int process)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{process}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }

    [Fact]
    public async Task A_server_started_alone_serves_until_it_is_stopped()
    {
        using var server = Process.Start(
            new ProcessStartInfo("dotnet", ["exec", Program, "--data", mProfile, Tests.ServerProcess.UntilInputEnds])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
            }
        );
        Assert.NotNull(server);
        try
        {
            var url = await server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken) ?? "";
            Thread.Sleep(ProfileServer.IdleTime / 20);
            await ReadConfig(url);
            Assert.False(server.HasExited);
        }
        finally
        {
            server.Kill();
        }
    }

    [Fact]
    public async Task A_profiles_server_whose_log_cannot_be_opened_serves_its_game_without_it()
    {
        using var game = GameLock.TryTake(mProfile);
        Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.LogFileName));
        using var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mProfile), await ReadConfig(Start()));
        var own = DesktopAccount.Open(mProfile);
        Assert.Equal(RetOk, rig.AskGateway(own.QvId ?? "", own.SessionKey ?? "").Result);
        Assert.False(ServerProcess().HasExited);
    }

    [Fact]
    public void A_server_alone_holds_a_kind_of_line_on_its_error_output_to_its_first_few()
    {
        using var server = new ServerProcess(mProfile);
        var repeats = Kelm.Common.RepeatLimit.LinesPerKind * 3;
        using (var rig = Rig.Of(server, server.Start()))
        {
            var ada = rig.SignIn("Ada");
            var record = Directory.GetFiles(mProfile, "*.player").Single();
            Directory.CreateDirectory(record + ".tmp");
            for (var i = 0; i < repeats; i++)
            {
                Assert.Equal(RetServerInnerError, ada.Ask(new EditSignatureReq { Signature = $"Try {i}" }));
            }
        }

        Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);
        var refused = server.Log.Where(line => line.Contains("cannot save", StringComparison.Ordinal)).ToList();
        Assert.Equal(Kelm.Common.RepeatLimit.LinesPerKind, refused.Count(line => line.StartsWith("[error]")));
        // The sign-outs at the end refuse their changes too.
        var counted = refused
            .Select(line => Regex.Match(line, @"^(\d+) lines of this kind in all"))
            .Where(m => m.Success);
        Assert.True(counted.Any(count => int.Parse(count.Groups[1].Value) >= repeats), string.Join('\n', server.Log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_on_a_read_only_data_folder_says_that_it_cannot_be_written(bool hasRunThere)
    {
        if (hasRunThere)
        {
            File.WriteAllText(Path.Combine(mProfile, "lock"), "");
        }

        using var server = Process.Start(ReadOnly(mProfile, [Program, "--data", mProfile]));
        Assert.NotNull(server);
        // A server that serves after all would serve for ever, and its error output with it: it is ended.
        var told = server.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!server.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            server.Kill();
            Assert.Fail("The server did not stop on a folder that it cannot write.");
        }

        var said = await told;

        Assert.Equal(1, server.ExitCode);
        Assert.Matches(
            $"^The data folder {Regex.Escape(mProfile)} cannot be written, so the server cannot keep the players' "
                + "records: (read-only file system|permission denied)\\.$",
            said.Trim()
        );
    }

    [Theory]
    [InlineData("a port where nothing answers")]
    [InlineData("the server of another profile")]
    [InlineData("a look-alike that answers with the folder")]
    [InlineData("a look-alike that passes the questions on")]
    public async Task A_game_whose_address_names_another_server_than_its_profiles_finds_its_own(string named)
    {
        using var game = GameLock.TryTake(mProfile);
        var url = Start();
        var other = Directory.CreateTempSubdirectory("kelm-profile-").FullName;
        using var otherGame = GameLock.TryTake(other);
        try
        {
            if (named.StartsWith("a look-alike"))
            {
                var folder = Path.Combine(mProfile, ProfileServer.FolderName);
                using var lookAlike = new LookAlike(path => named.EndsWith("folder") ? folder : Relayed(url, path));
                for (var start = 0; start < 5; start++)
                {
                    File.WriteAllLines(AddressFile, [lookAlike.Url, $"{ProfileServer.ProcessIdOf(mProfile)}"]);
                    Assert.Equal(url, Start());
                }

                Assert.NotEqual(0, lookAlike.Asked);
            }
            else if (named == "the server of another profile")
            {
                ProfileServer.FindOrStart(other, skipTutorial: true, BuiltTables.DefaultFolder);
                // Put in place whole, as a server announces itself: a copy onto the file itself would want it to
                // itself, and fail whenever its own server happens to be reading it.
                var copy = AddressFile + ".copy";
                File.Copy(Path.Combine(other, ProfileServer.FolderName, ProfileServer.AddressFileName), copy);
                File.Move(copy, AddressFile, overwrite: true);
            }
            else
            {
                File.WriteAllLines(
                    AddressFile,
                    [$"http://127.0.0.1:{DeadPort()}/", $"{ProfileServer.ProcessIdOf(mProfile)}"]
                );
            }

            Assert.Equal(url, Start());
            await ReadConfig(url);
        }
        finally
        {
            ProfileServers.End(other);
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void A_server_that_cannot_start_says_why()
    {
        Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName));
        using var game = GameLock.TryTake(mProfile);

        var error = Assert.Throws<IOException>(() =>
            ProfileServer.FindOrStart(mProfile, skipTutorial: true, content: mProfile)
        );

        Assert.StartsWith("The local server stopped: ", error.Message);
        Assert.Contains("excel_data.ab", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Another_user_can_neither_read_the_players_files_nor_open_a_lock(bool leftByEarlierRun)
    {
        var profile = SharedProfile();
        var server = Path.Combine(profile, ProfileServer.FolderName);
        var saves = Path.Combine(profile, Storage.sRootPath[1..]);
        if (leftByEarlierRun)
        {
            // As an earlier run left them: the folders and every file open to others for reading.
            Directory.CreateDirectory(server, (UnixFileMode)0b111_101_101);
            WriteSaves(profile);
            foreach (
                var file in new[] { GameLock.FileName, ProfileServer.LogFileName, "server/lock", "server/1.player" }
            )
            {
                File.WriteAllText(Path.Combine(profile, file), "");
                File.SetUnixFileMode(Path.Combine(profile, file), (UnixFileMode)0b110_100_100);
            }
            foreach (var save in new DirectoryInfo(saves).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
            {
                save.UnixFileMode = (UnixFileMode)(save is DirectoryInfo ? 0b111_101_101 : 0b110_100_100);
            }
            File.SetUnixFileMode(saves, (UnixFileMode)0b111_101_101);
        }

        using var game = GameLock.TryTake(profile);
        var url = ProfileServer.FindOrStart(profile, skipTutorial: true, BuiltTables.DefaultFolder);
        OwnAccount(profile, "Ada");
        using (var rig = Rig.Of(() => ProfileServer.ProcessIdOf(profile), await ReadConfig(url)))
        {
            rig.SignIn("Ada");
        }
        WriteSaves(profile);
        string[] files =
        [
            .. Directory.GetFiles(profile),
            .. Directory.GetFiles(server),
            .. Directory.GetFiles(saves, "*", SearchOption.AllDirectories),
        ];
        Assert.Contains(files, file => file.EndsWith(".player"));
        Assert.Contains(files, file => file.EndsWith("player.bytes"));

        // Reading a file is all that holding its lock takes.
        using var reader = AsAnotherUser("for f; do cat \"$f\" >/dev/null 2>&1 && echo \"$f\"; done; true", files);
        Assert.Equal("", await reader.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken));

        // Nor would they once the folders were opened to them, by a backup or the player's own hand.
        Assert.Equal([], files.Where(IsOpenToOthers));
    }

    [Fact]
    public void A_server_narrows_the_files_of_its_own_folder_but_not_those_of_a_profile_that_the_player_chose()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Rights are the owner's, the group's and others' on Unix alone.");
        // The player's own notes, and a record that an earlier run left open to others.
        var server = Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName)).FullName;
        var own = Path.Combine(mProfile, "notes.txt");
        foreach (var file in new[] { own, Path.Combine(server, "100001.player") })
        {
            File.WriteAllText(file, "");
            File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        }

        using var game = GameLock.TryTake(mProfile);
        Start();

        Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(own));
        Assert.All(Directory.GetFiles(server), file =>
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (UnixFileMode)0b000_111_111)
        );
    }

    [Theory]
    [InlineData("made the profile")]
    [InlineData("made the folder above it")]
    [InlineData("writes in the player's own")]
    public async Task A_profile_that_another_user_can_change_is_refused_before_anything_in_it_is_read_or_written(
        string other
    )
    {
        var profile = SharedProfile();
        // Where all may add a folder and none may rename another's, as in /tmp.
        File.SetUnixFileMode(mProfile, (UnixFileMode)0b1_111_111_111);
        var changeable = profile;
        if (other == "made the folder above it")
        {
            profile = Path.Combine(profile, "kelm");
        }
        else if (other == "writes in the player's own")
        {
            // Opened to all by the player's own hand.
            Directory.CreateDirectory(profile);
            File.SetUnixFileMode(profile, (UnixFileMode)0b111_111_111);
        }
        // A file of the player's that nobody else can read, named in links of the other user's.
        var own = Directory.CreateDirectory(Path.Combine(mProfile, "own"), (UnixFileMode)0b111_000_000).FullName;
        var key = Path.Combine(own, "key");
        File.WriteAllText(key, "the player's own");
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        const string plant =
            "umask 0; mkdir -p \"$1\" && [ -z \"$3\" ] || { mkdir -p \"$1/server\" && ln -s \"$2\" \"$1/lock\" "
            + "&& ln -s \"$2\" \"$1/server.log\" && printf %032d 7 >\"$1/server/secret\" && chmod 600 \"$1/server/secret\"; }";
        using (var planting = AsAnotherUser(plant, changeable, key, changeable == profile ? "all" : ""))
        {
            planting.WaitForExit();
            Assert.Equal(0, planting.ExitCode);
        }

        var game = Record.Exception(() => GameLock.TryTake(profile)?.Dispose());
        using var server = Process.Start(
            new ProcessStartInfo("dotnet", ["exec", Program, "--profile", profile]) { RedirectStandardError = true }
        );
        Assert.NotNull(server);
        var told = server.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!server.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            server.Kill();
        }

        Assert.Equal("the player's own", File.ReadAllText(key));
        var refusal = Assert.IsType<ForeignFolderException>(game);
        Assert.Contains(changeable, refusal.Message);
        Assert.Contains(refusal.Message, await told);
        Assert.Equal(1, server.ExitCode);
        Assert.False(File.Exists(Path.Combine(profile, "server.previous.log")));
    }

    [Theory]
    [InlineData(GameLock.FileName, "", false)]
    [InlineData("server/lock", "The local server stopped: ", false)]
    [InlineData(GameLock.FileName, "", true)]
    [InlineData("server/lock", "The local server stopped: ", true)]
    public void A_lock_that_another_user_holds_is_told_as_such(string lockName, string told, bool isTheirs)
    {
        var profile = SharedProfile();
        var server = Path.Combine(profile, ProfileServer.FolderName);
        Directory.CreateDirectory(server, (UnixFileMode)0b111_101_101);
        var held = Path.Combine(profile, lockName);
        if (isTheirs)
        {
            // Made by them, for them alone, while its folder was open to all for a while.
            var folder = Path.GetDirectoryName(held) ?? "";
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
            using (var making = AsAnotherUser("umask 077; : >\"$1\"", held))
            {
                making.WaitForExit();
            }
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        }
        else
        {
            File.WriteAllText(held, "");
            File.SetUnixFileMode(held, (UnixFileMode)0b110_100_100);
        }
        using var holder = AsAnotherUser("exec flock -x \"$1\" sleep 60", held);
        try
        {
            Assert.True(
                SpinWait.SpinUntil(() => IsHeld(held), TimeSpan.FromSeconds(10)),
                "The other user holds no lock."
            );
            var clock = Stopwatch.StartNew();

            var error = Assert.ThrowsAny<IOException>(() =>
            {
                using var game = GameLock.TryTake(profile) ?? throw new IOException("Another copy of the game runs.");
                ProfileServer.FindOrStart(profile, skipTutorial: true, BuiltTables.DefaultFolder);
            });

            Assert.StartsWith($"{told}The lock {held} is not yours alone, and something holds it", error.Message);
            Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(20));
        }
        finally
        {
            holder.Kill();
        }
    }

    [Fact]
    public void A_lock_that_another_user_opened_before_is_no_use_to_them_once_the_game_has_held_it()
    {
        var profile = SharedProfile();
        Directory.CreateDirectory(profile, (UnixFileMode)0b111_101_101);
        var path = Path.Combine(profile, GameLock.FileName);
        File.WriteAllText(path, "");
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        // Opened while it was open to others, and held only once the game has let it go.
        using var holder = AsAnotherUser("exec 3<\"$1\"; echo opened; read go; flock -x 3; echo held; sleep 60", path);
        holder.StandardInput.AutoFlush = true;
        try
        {
            Assert.Equal("opened", holder.StandardOutput.ReadLine());
            GameLock.TryTake(profile)?.Dispose();
            holder.StandardInput.WriteLine();
            Assert.Equal("held", holder.StandardOutput.ReadLine());

            using var game = GameLock.TryTake(profile);
            Assert.NotNull(game);
        }
        finally
        {
            holder.Kill();
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("widened")]
    [InlineData("linked")]
    public void A_secret_made_anew_under_a_running_server_is_taken_up_by_it_at_once(string change)
    {
        using var game = GameLock.TryTake(mProfile);
        var url = Start();
        var secret = Path.Combine(mProfile, ProfileServer.FolderName, ProfileServer.SecretFileName);
        if (change == "deleted")
        {
            File.Delete(secret);
        }
        else if (change == "widened")
        {
            File.SetUnixFileMode(secret, (UnixFileMode)0b110_100_100);
        }
        else
        {
            File.Move(secret, secret + ".elsewhere");
            File.CreateSymbolicLink(secret, secret + ".elsewhere");
        }
        var clock = Stopwatch.StartNew();

        Assert.Equal(url, Start());
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Null(new FileInfo(secret).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
    }

    private static string Program => Path.Combine(AppContext.BaseDirectory, "Kelm.LocalServer.dll");

    /// <remarks>A record's temporary, written as its player leaves, may be gone by the time it is looked at.</remarks>
    private static bool IsOpenToOthers(string file)
    {
        try
        {
            return (File.GetUnixFileMode(file) & (UnixFileMode)0b000_111_111) != 0;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the game keeps of a run in the profile: the account's name on the device, and a player's chat.</summary>
    private static void WriteSaves(string profile)
    {
        var outer = Application.PersistentDataPath;
        Application.PersistentDataPath = profile;
        try
        {
            Storage.Instance.Init();
            var player = new PlayerStorageSystem();
            player.Init(uid: 1, regTime: 1);
            player.Release();
            Storage.Instance.Release();
        }
        finally
        {
            Application.PersistentDataPath = outer;
        }
    }

    /// <summary>Gives the profile an account as the game keeps it, under the key that the scripted clients use.</summary>
    private static void OwnAccount(string profile, string account)
    {
        var path = Path.Combine(profile, ProfileServer.AccountFileName);
        File.WriteAllText(path, $$"""{"qvId":"{{account}}","sessionKey":"key"}""");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private string PlayerProfile => Path.Combine(mProfile, "player");

    /// <summary>A profile in a folder that other users may pass through, as the data folder of a home is.</summary>
    private string SharedProfile()
    {
        Assert.SkipUnless(
            Environment.IsPrivilegedProcess && File.Exists(OtherUser) && File.Exists("/usr/bin/flock"),
            $"Another user is played by {OtherUser} as root, with flock."
        );
        File.SetUnixFileMode(mProfile, (UnixFileMode)0b111_101_101);
        return PlayerProfile;
    }

    private const string OtherUser = "/usr/bin/setpriv";

    /// <summary>Runs a shell script as the user nobody, with the arguments given.</summary>
    private static Process AsAnotherUser(string script, params string[] arguments) =>
        Process.Start(
            new ProcessStartInfo(
                OtherUser,
                ["--reuid=65534", "--regid=65534", "--clear-groups", "sh", "-c", script, "sh", .. arguments]
            )
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
            }
        ) ?? throw new InvalidOperationException("No shell.");

    private static bool IsHeld(string path)
    {
        try
        {
            using var _ = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>Runs a command with the folder read-only: mounted so for it alone when no permission stops the user.</summary>
    private static ProcessStartInfo ReadOnly(string folder, string[] arguments)
    {
        string[] command = ["dotnet", "exec", .. arguments];
        if (Environment.IsPrivilegedProcess)
        {
            command =
            [
                "unshare",
                "--mount",
                "sh",
                "-c",
                "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"",
                folder,
                .. command,
            ];
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        return new(command[0], command[1..]) { RedirectStandardError = true };
    }

    private static string Relayed(string url, string path)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false });
        var answer = http.GetAsync(url + path.TrimStart('/')).GetAwaiter().GetResult();
        return answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>A server on this machine that answers every request for a path with what it is told.</summary>
    private sealed class LookAlike : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener mListener = new(System.Net.IPAddress.Loopback, 0);

        public LookAlike(Func<string, string> answer)
        {
            mListener.Start();
            Url = $"http://127.0.0.1:{((System.Net.IPEndPoint)mListener.LocalEndpoint).Port}/";
            new Thread(() => Serve(answer)) { IsBackground = true }.Start();
        }

        public string Url { get; }

        public int Asked { get; private set; }

        public void Dispose() => mListener.Dispose();

        private void Serve(Func<string, string> answer)
        {
            try
            {
                while (true)
                {
                    using var client = mListener.AcceptTcpClient();
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream);
                    var path = reader.ReadLine()?.Split(' ') is [_, var asked, ..] ? asked : "/";
                    while (reader.ReadLine() is { Length: > 0 }) { }
                    Asked++;
                    var body = System.Text.Encoding.UTF8.GetBytes(answer(path));
                    stream.Write(
                        System.Text.Encoding.ASCII.GetBytes(
                            $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"
                        )
                    );
                    stream.Write(body);
                }
            }
            catch (Exception error)
                when (error
                        is System.Net.Sockets.SocketException
                            or IOException
                            or ObjectDisposedException
                            or HttpRequestException
                )
            {
                // The test is over.
            }
        }
    }

    /// <summary>A port of this machine where nothing listens, for the moment.</summary>
    private static int DeadPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private string Start(int speed = 1) =>
        ProfileServer.FindOrStart(mProfile, skipTutorial: true, BuiltTables.DefaultFolder, speed);

    private ProfileServerWatch Watch() =>
        new(mProfile, started =>
            ProfileServer.FindOrStart(mProfile, skipTutorial: true, BuiltTables.DefaultFolder, started: started)
        );

    // A find may probe a silent server, end it, wait for its lock and start another: a busy machine slows each step,
    // and only a find that hangs outlasts them all.
    private static TimeSpan FindPatience(ProfileServerWatch watch) =>
        watch.ProbePatience + 2 * ProfileServerWatch.EndPatience + ProfileServer.StartPatience;

    private static void Signal(string signal, int process)
    {
        using var kill = Process.Start("kill", [$"-{signal}", $"{process}"]);
        kill.WaitForExit();
    }

    private Process ServerProcess() =>
        Process.GetProcessById(
            ProfileServer.ProcessIdOf(mProfile) ?? throw new InvalidOperationException("No server.")
        );

    /// <returns>The gateway's port.</returns>
    private static async Task<int> ReadConfig(string url)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(await http.GetStringAsync("config.xml", TestContext.Current.CancellationToken));
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }
}
