/*
 * Runs the client from launch to login, and in some cases on to the lobby, under sound and spoiled
 * conditions: a late or failing server, damaged bundles, locked or unwritable profiles, updates,
 * patches and saves. Most cases make a GameDriver, prepare files, advance the game until a text or
 * state appears, and then check the static managers or the disk. Files are spoiled before the step
 * that reads them, and the persistent folder is asked for only once a driver exists. Static hooks
 * such as the downloader outlive a game, so Dispose puts that one back. The helpers at the end
 * build the spoiled files and the slow or foreign surroundings.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Google.Protobuf;
using Kelm.Bundles;
using Kelm.Data;
using Kelm.Engine.Raylib;
using Kelm.LocalServer;
using Kelm.Playtest;
using Proto.Resource;
using Proto.Storage;

namespace Kelm.Client.Tests;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Scratch folder of one test case, since xUnit makes a new instance for each. It stays empty
    /// until CopyOfContent or a test fills it, and Dispose deletes it with whatever is inside.
    /// </summary>
    private readonly string mContent = Directory.CreateTempSubdirectory("kelm-content-").FullName;

    public void Dispose()
    {
        // The downloader is static, so a test's Store would otherwise serve later tests with a
        // path inside the folder deleted next.
        DownloadObbMgr.Downloader = new DesktopExpansion();
        Directory.Delete(mContent, recursive: true);
    }

    [Fact]
    public void The_game_quits_cleanly_at_any_point_of_its_start()
    {
        using var game = new GameDriver();
        // Each round starts the game anew and cuts it off after `frames` steps: 0 to 8 one by one,
        // then 14, 20 and so on. The loop ends after the first round that gets as far as creating
        // a role. The limit below makes 194 the longest round tried, so a start that hangs fails
        // the test.
        for (var frames = 0; !game.IsOpen(EViewType.ViewCreateRole); frames += frames < 8 ? 1 : 6)
        {
            Assert.True(frames < 200);
            game.Restart();
            for (var frame = 0; frame < frames; frame++)
            {
                game.Step();
            }
        }
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_launcher_waits_for_a_server_that_is_still_starting_and_loads_the_tables_meanwhile()
    {
        // Stays incomplete until SetResult is called, so the test decides how long the server is
        // starting.
        var started = new TaskCompletionSource();
        using var game = new GameDriver(new() { ServerReady = started.Task });

        game.Wait(3);
        // With no seconds to wait, the text has to be on the screen already.
        game.WaitForText(Launcher.Instance.Lan.GetText("common_config_loading"), seconds: 0);
        Assert.False(GameStateMgr.Instance.IsInState(EGameState.Login));
        // Nothing of the tables or the login screen needs the server, so they are ready when it is; the launcher still
        // says what it awaits.
        Assert.Equal(Table.TableCount, Table.Instance.CurCount);
        Assert.Contains(ResMgr.Instance.OutstandingLoads, load => load.Key == "/res/ui/prefab/login/login.prefab");

        // Only from here may the login state come; the checks above have shown that it was held
        // back for the server alone.
        started.SetResult();
        game.WaitForState(EGameState.Login);
        game.ExpectNoErrors();
    }

    // The screens' classes are readied off the main thread while the tables load, for the managers that then make an
    // object of each: the readying reaches every screen that the game makes, and what it readies stays so, so that a
    // game started again in the same process does nothing of it again.
    [Fact]
    public void The_screens_readied_while_the_tables_load_are_the_ones_that_the_game_makes_once_a_process()
    {
        using var game = new GameDriver();
        game.WaitForState(EGameState.Login);

        // Counts the registered screens that the manager really holds an object of. The lower
        // bound on the next line keeps the later equality from passing with hardly a screen made.
        var made = UIRegistry.Views.Count(entry => UIMgr.Instance.GetView(entry.type) is not null);
        Assert.InRange(made, 100, int.MaxValue);
        Assert.Equal(made, UIMgr.ReadyViews());
        // The count is of this thread's allocations, so loads on other threads do not disturb it.
        // The assertions wait until both readings are taken, because their own allocations would
        // be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = UIMgr.ReadyViews();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(made, again);
        Assert.Equal(0, allocated);
        game.ExpectNoErrors();
    }

    // The built game starts itself again as its first step, so that the runtime writes its code in place: the program
    // that then runs is given what the player gave, byte for byte, and what it says and how it ends reach the player.
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public async Task The_game_started_again_for_its_code_has_the_player_s_arguments_and_answers_as_it(string? choice)
    {
        // Climbs from the test's output folder to the one that holds the solution file, because
        // the built image is found relative to that.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Kelm.slnx")))
        {
            folder = folder.Parent;
        }
        var image = Path.Combine(folder!.FullName, "artifacts", "aot", "Kelm.Desktop", "Kelm.Desktop");
        Assert.SkipUnless(File.Exists(image), "Only a Release build makes the game's image.");
        // The arguments are ones that a careless hand-over would change: one with a space and a
        // letter outside ASCII, and an empty one. They are also invalid, so the game ends with an
        // error that quotes them instead of going on to play.
        var start = new ProcessStartInfo(image, ["--log-level", "a b \u00fc", ""])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child inherits the test's environment. Removing the variable first makes the null
        // case mean that it is absent, whatever the test run itself was started with.
        start.Environment.Remove(CodeWrittenInPlace.Variable);
        if (choice is not null)
        {
            start.Environment[CodeWrittenInPlace.Variable] = choice;
        }
        // Under X11 a program without this variable has no display to open a window on, should it
        // ever get past its arguments.
        start.Environment.Remove("DISPLAY");

        // Sockets older than this are left out below, as an earlier process may have had the same
        // id. The second taken off allows for file times coarser than the clock.
        var started = DateTime.UtcNow.AddSeconds(-1);
        using var game = Process.Start(start)!;
        var cancel = TestContext.Current.CancellationToken;
        // This read is begun before the other is awaited, so both pipes are drained together.
        // Reading one to its end first could leave the game blocked on the other once its buffer
        // is full.
        var said = game.StandardOutput.ReadToEndAsync(cancel);
        var error = await game.StandardError.ReadToEndAsync(cancel);
        await game.WaitForExitAsync(cancel).WaitAsync(TimeSpan.FromSeconds(30), cancel);

        // The runtime's socket for its diagnostic tools goes with the game that ended, whichever image made it.
        var left = Directory
            .GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{game.Id}-*-socket")
            .Where(socket => File.GetLastWriteTimeUtc(socket) >= started);
        Assert.Empty(left);
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("Cannot parse argument 'a b \u00fc' for option '--log-level'", error);
        Assert.Contains("Unrecognized command or argument ''", error);
        Assert.Contains("--profile <DIR>", await said);
    }

    [Fact]
    public void A_server_that_cannot_start_a_profile_in_use_and_one_that_cannot_be_held_are_told_in_the_window()
    {
        // The task has failed before the game starts, and the exception's own message is what the
        // window has to show.
        using (var game = new GameDriver(new() { ServerReady = Task.FromException(new IOException("No room.")) }))
        {
            game.WaitForText("No room.");
            game.Tap("Confirm");
            Assert.True(Application.IsQuitRequested);
        }

        var profile = Directory.CreateTempSubdirectory("kelm-profile-").FullName;
        // The test holds the lock itself, as another running game would. The driver is disposed
        // before the lock, so the profile stays in use for as long as the second game lives.
        using (GameLock.TryTake(profile))
        using (var second = new GameDriver(new() { Profile = profile, ProfileServerSpeed = 1 }))
        {
            second.WaitForText(DesktopLaunch.ProfileInUse(profile));
            // The refused game may leave nothing of its own in a profile that another game is
            // using; the lock file is the one entry allowed.
            Assert.Empty(Directory.GetFileSystemEntries(profile).Select(Path.GetFileName).Except([GameLock.FileName]));
            second.Tap("Confirm");
            Assert.True(Application.IsQuitRequested);
        }

        // Left alone, it closes by itself once it has counted its time down on its button.
        using (GameLock.TryTake(profile))
        using (var unattended = new GameDriver(new() { Profile = profile, ProfileServerSpeed = 1 }))
        {
            var shown = unattended.Seconds;
            unattended.WaitForText(DesktopLaunch.ProfileInUse(profile));
            // Ends 1.5 seconds before the countdown would if it had begun at `shown`, with the
            // time already spent waiting for the text taken off. The notice opens somewhat after
            // `shown`, so the button may read 2 or 3.
            unattended.Wait(HostNotice.Seconds - 1.5 - (unattended.Seconds - shown));
            Assert.Matches(@"^OK \([23]\)$", unattended.TextOf("Confirm"));
            Assert.True(unattended.TryWaitUntil(() => Application.IsQuitRequested, 3), "The notice stayed.");
        }

        // A file where the folder must be stops even a user whom no permission stops.
        var blocked = Path.Combine(profile, GameLock.FileName, "profile");
        // The path runs through the lock file as if that were a folder, so this case needs the
        // file to stay behind after the locks above are released.
        using (var third = new GameDriver(new() { Profile = blocked, ProfileServerSpeed = 1 }))
        {
            // What the system said is for the terminal: the window says only what to do.
            var notice = third.WaitForText(DesktopLaunch.ProfileUnwritable(blocked));
            // WaitForText is content with a part of a text, so this equality is what shows that
            // nothing was added to the message.
            Assert.Equal(DesktopLaunch.ProfileUnwritable(blocked), notice.Value);
            // Nothing counts the frames or times the network under the notice, so the corners show no figures.
            Assert.Null(third.Find("FPSShow"));
            Assert.Null(third.Find("NetworkMsShow"));
            third.Tap("Confirm");
            Assert.True(Application.IsQuitRequested);
        }
        Directory.Delete(profile, recursive: true);
    }

    [Fact]
    public void The_message_of_a_profile_in_use_breaks_its_lines_between_words_whatever_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("kelm-profile-").FullName;
        // Folders of several lengths, each narrower than a line, bring other words of the message to the lines' ends.
        for (var length = 1; length <= 10; length += 2)
        {
            // The folder names are 1, 3, 5, 7 and 9 letters long, which shifts the words after
            // them along the line by two letters at a time.
            var profile = Directory.CreateDirectory(Path.Combine(root, new string('p', length))).FullName;
            using (GameLock.TryTake(profile))
            using (var second = new GameDriver(new() { Profile = profile, ProfileServerSpeed = 1 }))
            {
                var notice = second.WaitForText(DesktopLaunch.ProfileInUse(profile));
                // The option and the folder are to be typed as they stand, so neither may be split across two lines.
                var words = notice.Value.Split(' ');
                var lines = notice.ShownLines;
                // A shown word that is not among the message's own words must be a piece of one:
                // "folder" broken into "fol" and "der" would yield "fol" here.
                var broken = lines.SelectMany(line => line.Split(' ')).FirstOrDefault(word => !words.Contains(word));
                Assert.True(broken is null, $"\"{broken}\" is a piece of a word: {string.Join(" | ", lines)}");
            }
        }
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("table")]
    [InlineData("/res/data/lan.ab")]
    [InlineData("/res/ui/prefab/battle.ab")]
    public void With_no_resource_list_a_corrupt_table_or_a_short_bundle_the_launcher_says_so_and_quits(string damaged)
    {
        using var game = new GameDriver(new() { Content = CopyOfContent() });
        if (damaged == "table")
        {
            // The bundle stays well formed here and only the table inside it is unreadable,
            // whereas the last branch damages the bundle file itself.
            CorruptHeroTable();
        }
        else if (damaged == "list")
        {
            File.Delete(mContent + "/res/resource");
        }
        else
        {
            // Drops the last byte, so the bundle keeps its start and ends too early.
            File.WriteAllBytes(mContent + damaged, File.ReadAllBytes(mContent + damaged)[..^1]);
        }

        game.WaitForText("missing or damaged");
        // Without its files the game has nothing to go on with, so the notice may offer no other
        // choice than to confirm.
        Assert.Null(game.Find("Cancel"));
        game.Tap("Confirm");
        Assert.True(Application.IsQuitRequested);
    }

    [Theory]
    [InlineData("/res/data/excel_data.ab", 0.5)]
    [InlineData("/res/data/excel_data.ab", 0.0001)]
    [InlineData("/res/data/lan.ab", 0.5)]
    public void A_packaged_bundle_with_one_byte_changed_is_named_and_the_game_goes_no_further(string damaged, double at)
    {
        using var game = new GameDriver(new() { Content = CopyOfContent() });
        // Of a bundle of 1,000,000 bytes, 0.5 changes byte 500,000 and 0.0001 changes byte 100, so
        // both the body and the region near the start are tried.
        FlipByte(mContent + damaged, at);
        // The damage is also logged as an error. Allowing errors that contain the file's name lets
        // ExpectNoErrors still catch any other.
        game.AllowError(Path.GetFileName(damaged));

        game.WaitForText($"The game's file {damaged[1..]} is damaged. Please install the game again.");
        Assert.False(GameMgrMgr.Instance.IsCoreReady);
        game.Tap("Confirm");
        Assert.True(Application.IsQuitRequested);
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_downloaded_bundle_with_one_byte_changed_is_named_and_repaired_by_deleting_the_downloads()
    {
        const string damaged = "/res/data/excel_data.ab";
        using var game = new GameDriver();
        // Without an installed update the start would use the packaged list, and the downloaded
        // copy made below would not be read.
        InstallUpdate("1.0.0.1.0");
        var packaged = new PlayOptions().Content;
        var list = ResourceList.Parser.ParseFrom(File.ReadAllBytes(packaged + "/res/resource"));
        // Marks this one bundle as updated, so that it is looked for among the downloads while the
        // others still come from the package.
        list.Items.Single(item => item.Name == damaged).ResourceStatus = ResourceStatus.Update;
        var root = PathUtils.GetPersistAssetsRoot();
        Directory.CreateDirectory(root + "/res");
        File.WriteAllBytes(root + "/res/resource", list.ToByteArray());
        new FileInfo(root + damaged).Directory?.Create();
        File.Copy(packaged + damaged, root + damaged);
        // Only the downloaded copy is changed. The packaged one stays whole, which is why deleting
        // the downloads is enough to reach the login.
        FlipByte(root + damaged, 0.5);
        game.AllowError(Path.GetFileName(damaged));
        // The first table finds the bundle damaged, and the rest are not asked for.
        game.AllowError($"bin data is empty. path :{Table.DefaultFolder}{Table.Instance.Catalogue[0].Schema.FileName}");

        game.WaitForText($"The downloaded file {damaged[1..]} is damaged.");
        game.Tap("Confirm");
        game.WaitForState(EGameState.Login);

        Assert.False(Directory.Exists(root));
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_damaged_bundle_first_opened_in_the_lobby_is_named_there()
    {
        using var game = new GameDriver(new() { Content = CopyOfContent() });
        // Nothing before the settings screen opens this bundle, so the sign-in succeeds and the
        // damage is met only in the lobby.
        FlipByte(mContent + "/res/ui/prefab/setting.ab", 0.5);
        game.AllowError("setting.ab");
        // The screen cannot be made from the damaged bundle, which logs a second error under the
        // screen's name.
        game.AllowError(nameof(ViewSetting));
        game.SignIn();

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.WaitForText("The game's file res/ui/prefab/setting.ab is damaged. Please install the game again.");
        // In the lobby the button is found by its translated text, unlike the launcher's notices,
        // which are tapped by the name "Confirm".
        game.TapText(LanMgr.Instance.Format("common_confirm"));
        Assert.True(Application.IsQuitRequested);
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData("""<Server enable="false"><a name="a" ip="h" port="1"/></Server>""", "login_server_close")]
    [InlineData(
        """<Server enable="true"><a name="a" ip="h" port="1"/></Server><Update enable="true" latest_version="0.9.0.0.0"/>""",
        "common_update_newapp_tips"
    )]
    public void Closed_servers_and_an_outdated_client_stop_the_sign_in(string sections, string notice)
    {
        using var game = new GameDriver();
        // The sections are wrapped in one element because XML allows a single root and a case may
        // bring two of them.
        File.WriteAllText(Path.Combine(game.Profile, "pre_config.xml"), $"<c>{sections}</c>");

        game.WaitForState(EGameState.Login);
        game.WaitForText(LanMgr.Instance.Format(notice));
        // Gives a sign-in that went on in spite of the notice time to show itself before the
        // checks that it did not.
        game.Wait(1);

        Assert.Equal("", ChannelMgr.Instance.GetQvid());
        Assert.False(UIMgr.Instance.IsShowing(EViewType.ViewMask));
        game.ExpectNoErrors();
    }

    /// <summary>
    /// An update can meet three ends here: the first version is used, the second is passed over but
    /// its file stays, and the third is passed over and its file deleted.
    /// </summary>
    [Theory]
    [InlineData("1.0.0.1.0", ResListFileLocation.Persistent, true)]
    [InlineData("1.0.7.0.7", ResListFileLocation.StreamingAsset, true)]
    [InlineData("0.9.0.5.0", ResListFileLocation.StreamingAsset, false)]
    public void Only_a_newer_update_of_the_same_application_is_used(
        string version,
        ResListFileLocation location,
        bool isKept
    )
    {
        using var game = new GameDriver();
        var file = InstallUpdate(version);

        game.WaitForState(EGameState.Login);

        Assert.Equal((location, isKept), (VersionMgr.Instance.ResListFileLocation, File.Exists(file)));
    }

    [Fact]
    public void Only_a_patch_with_the_release_signature_is_loaded()
    {
        using var game = new GameDriver(new() { Content = CopyOfContent() });
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The public key in the content is what signatures are checked against. Replacing it in
        // the copy lets the test sign with a private key of its own.
        File.WriteAllText(mContent + "/movra_key.pem", key.ExportSubjectPublicKeyInfoPem());
        var folder = Directory.CreateDirectory(PathUtils.GetPersistAssetsRoot() + "/movra_res").FullName;
        var (signed, altered, unsigned) = (
            $"{folder}/table.patch.bytes",
            $"{folder}/common.patch.bytes",
            $"{folder}/client.patch.bytes"
        );
        // Signs the single byte 1. The same signature is put beside the altered patch, whose byte
        // is 2, so that patch has a well-formed signature that does not match.
        var signature = key.SignData([1], HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        foreach (
            var (path, bytes) in new[]
            {
                (signed, [1]),
                (signed + ".sig", signature),
                (altered, [2]),
                (altered + ".sig", signature),
                (unsigned, [1]),
            }
        )
        {
            File.WriteAllBytes(path, bytes);
        }

        var interpreter = new RecordingPatchInterpreter();

        // Loads the patches directly, without advancing the game. The driver above is needed for
        // the folders that the paths lead to.
        new MovraMgr { Interpreter = interpreter }.Load(ResListFileLocation.Persistent);

        Assert.Equal([signed], interpreter.Loaded);
        // Refused patches are deleted and not merely skipped, so a later start does not meet them
        // again.
        Assert.False(File.Exists(altered) || File.Exists(unsigned));
    }

    [Fact]
    public void An_expansion_file_of_another_build_is_fetched_again_before_the_game_starts()
    {
        var store = new Store(Path.Combine(mContent, "main.obb"));
        File.WriteAllText(store.MainPath, "stale");
        // Set before the driver is made, so that the start already finds this store and its stale
        // file.
        DownloadObbMgr.Downloader = store;
        // The file is read on the pool, which a busy machine is slow to give a thread: the game's start waits for it
        // all the same, however long that takes.
        using var busy = new BusyPool(TimeSpan.FromSeconds(3));
        using var game = new GameDriver();
        // With no network the start can get no further than the offer, which leaves time to see
        // that the stale file is gone. The network is back before the button is tapped.
        NetState.Probe = () => NetReachability.NotReachable;

        game.WaitUntil(() => Scene.Find("button") is not null, "the offer to download");
        Assert.False(File.Exists(store.MainPath));
        NetState.Probe = () => NetReachability.ViaLocalArea;
        game.Tap(Scene.Find("button")!.Transform);

        // The limit is generous because the start also has to outlast the held thread pool.
        game.WaitForState(EGameState.Login, seconds: 1000);
        Assert.Equal("fresh", File.ReadAllText(store.MainPath));
    }

    [Fact]
    public void A_changed_setting_reaches_the_disk_without_a_pause_or_a_quit()
    {
        using var game = new GameDriver();
        game.WaitForState(EGameState.Login);
        var section = GlobalStorageInfo.LanguageFieldNumber;

        // If the section were missing, nothing would be assigned and the last check would fail.
        Storage.Instance.GetValue<Language>(section)?.LanguageId = 7;
        Storage.Instance.Save();
        game.Wait(1);

        // Reads the language from the saved file and not from the object changed above, so a 7
        // here shows that the save was written.
        Assert.Equal(7, Launcher.Instance.Lan.GetLocalStorageLanId());
    }

    [Fact]
    public void A_save_that_could_not_be_written_is_written_once_the_disk_takes_it()
    {
        using var game = new GameDriver();
        game.WaitForState(EGameState.Login);
        var path = PersistentFiles.FullPath(Storage.sRootPath, Storage.sGlobalFileName);
        game.AllowError(path + ".tmp");
        // A folder where the new file is made refuses the write.
        Directory.CreateDirectory(path + ".tmp");

        Storage.Instance.GetValue<Language>(GlobalStorageInfo.LanguageFieldNumber)?.LanguageId = 7;
        Storage.Instance.Save();
        game.Wait(1);
        // The change is in memory at this point but not on the disk, which shows that the folder
        // did block the write.
        Assert.NotEqual(7, Launcher.Instance.Lan.GetLocalStorageLanId());
        Directory.Delete(path + ".tmp");
        // Save is not called again: the storage itself has to remember the failed write and repeat
        // it.
        game.Wait(1);

        Assert.Equal(7, Launcher.Instance.Lan.GetLocalStorageLanId());
    }

    [Fact]
    public void A_damaged_save_is_set_aside_and_the_player_is_told_in_the_lobby()
    {
        using var game = new GameDriver();
        // This first run leaves a sound save. The restart then spoils it, so the second sign-in is
        // the one that meets the damage.
        game.SignIn();
        var path = PersistentFiles.FullPath(Storage.sRootPath, Storage.sGlobalFileName);
        game.AllowError("is damaged and is set aside");

        // A length that runs past the end of the file.
        game.Restart(() => File.WriteAllBytes(path, [0x0A, 0x05, 0x01]));
        game.SignIn();

        game.WaitForText("could not be read");
        // The unreadable save is kept under another name, so its bytes are not lost when a new one
        // is written.
        Assert.True(File.Exists(path + ".damaged"));
        game.Tap("btnConfirm");
        game.WaitForClose(EViewType.ViewConfirm);
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData("storage")]
    [InlineData("")]
    public void A_profile_that_cannot_be_written_is_named_in_the_window_before_the_sign_in(string saves)
    {
        // A file where a folder must be stops even a user whom no permission stops.
        var profile = Path.Combine(mContent, saves == "" ? "in-the-way/profile" : "profile");
        // With "storage" the blocking file stands where the saves' folder belongs, inside a
        // profile that can be made. In the other case it stands where the profile's parent
        // belongs, so the profile itself cannot be made. The window must name the folder that
        // failed, not the file in its way.
        var unwritable = Path.Combine(profile, saves).TrimEnd('/');
        var blocking = saves == "" ? Path.Combine(mContent, "in-the-way") : unwritable;
        Directory.CreateDirectory(Path.GetDirectoryName(blocking) ?? mContent);
        File.WriteAllText(blocking, "");
        using var game = new GameDriver(new() { Profile = profile });
        game.AllowError(unwritable);

        game.WaitForText("cannot be written");
        game.WaitForText(unwritable);
        game.Shot("unwritable profile");
        game.ExpectCleanLook();
        Assert.False(GameStateMgr.Instance.IsInState(EGameState.Login));
        game.Tap("Confirm");

        // Confirming this notice does not quit: the game goes on to the login although it cannot
        // save.
        game.WaitForState(EGameState.Login);
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_repair_deletes_the_downloaded_resources_and_starts_the_game_again(bool isDownloaded)
    {
        using var game = new GameDriver();
        game.SignIn();
        var folder = PathUtils.GetPersistAssetsRoot();
        if (isDownloaded)
        {
            // Only one case has downloads to delete; the other shows that the repair also works
            // when there is no folder.
            File.WriteAllText(Directory.CreateDirectory(folder + "/res").FullName + "/stale.bytes", "");
        }

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSetting));
        game.Tap("btnRepairResource");
        game.TapText(LanMgr.Instance.Format("common_confirm"));
        game.WaitForState(EGameState.Login);

        Assert.False(Directory.Exists(folder));
        // SignIn is not called again, so the restarted game has to reach the lobby by itself.
        game.WaitForState(EGameState.Main);
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Writes the version file that makes the persistent folder count as an installed update, and
    /// returns its path. The folder is made if it is missing.
    /// </summary>
    private static string InstallUpdate(string version)
    {
        var file = Directory.CreateDirectory(PathUtils.GetPersistAssetsRoot()).FullName + "/version.txt";
        File.WriteAllText(file, version);
        return file;
    }

    /// <summary>
    /// Flips one bit of the byte at the fraction `at` of the file, so that byte surely changes
    /// while the length stays: in 1,000 bytes, 0.5 gives index 500. The file must not be empty, and
    /// `at` must be at least 0 and below 1.
    /// </summary>
    private static void FlipByte(string file, double at)
    {
        var bytes = File.ReadAllBytes(file);
        bytes[(int)(bytes.Length * at)] ^= 0x10;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Overwrites the table's bytes in place and packs all the assets into a bundle again.
    /// CopyOfContent must have run first, as the bundle is taken from the copy.
    /// </summary>
    private void CorruptHeroTable()
    {
        var bundle = mContent + "/res/data/excel_data.ab";
        var assets = BundleFile.Read(File.ReadAllBytes(bundle));
        assets["/res/data/excel_data/hero_prop.bytes"].AsSpan().Fill(0xFF);
        File.WriteAllBytes(bundle, BundleFile.Write([.. assets.Select(asset => (asset.Key, asset.Value.ToArray()))]));
    }

    /// <summary>
    /// Copies the built content into the test's folder, so that a test can damage files without
    /// touching those that other tests use. Call it once a test, because File.Copy refuses to
    /// replace a file.
    /// </summary>
    private string CopyOfContent()
    {
        var built = new PlayOptions().Content;
        foreach (var file in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
        {
            var copy = new FileInfo(Path.Combine(mContent, Path.GetRelativePath(built, file)));
            copy.Directory?.Create();
            File.Copy(file, copy.FullName);
        }
        return mContent;
    }

    /// <summary>
    /// Holds every thread of the pool, and each that it adds meanwhile, for a while of real time, so that work queued then
    /// waits as on a machine whose processors are all taken.
    /// </summary>
    private sealed class BusyPool : IDisposable
    {
        private readonly ManualResetEventSlim mFreed = new();

        public BusyPool(TimeSpan hold)
        {
            // One moment shared by all the work items. With a hold of 3 seconds, an item that gets
            // a thread after 2 seconds waits just 1 more, and one that comes after the moment
            // returns at once.
            var freed = Stopwatch.GetTimestamp() + (long)(hold.TotalSeconds * Stopwatch.Frequency);
            // Queued first, so that the threads the pool adds while they wait take them before any other work.
            for (var thread = 0; thread < ThreadPool.ThreadCount + 256; thread++)
            {
                // There are 256 more items than the pool has threads now, so threads added during
                // the hold find one of these waiting too.
                ThreadPool.UnsafeQueueUserWorkItem(
                    _ =>
                    {
                        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), freed);
                        mFreed.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero);
                    },
                    null
                );
            }
        }

        /// <summary>
        /// Lets the waiting items go before their time. The event itself is not disposed, because
        /// queued items may still come to wait on it and would then throw.
        /// </summary>
        public void Dispose() => mFreed.Set();
    }

    /// <summary>
    /// Makes the start behave as on a device with expansion files. Its build id does not match the
    /// stale file, so that file has to be replaced.
    /// </summary>
    private sealed record Store(string MainPath) : IExpansionDownloader
    {
        public bool IsAndroid => true;
        public string ExpansionFolder => "store";
        public string BuildId => "another-build";
        public string VersionName => "1.0";

        /// <summary>
        /// The download is complete when this returns, and the text tells the new file from the
        /// "stale" one.
        /// </summary>
        public void StartDownload() => File.WriteAllText(MainPath, "fresh");
    }
}
