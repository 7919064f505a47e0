/*
 * Sets a second user of the machine against a profile, its locks and its secret, by running shell
 * commands through AsAnotherUser while the game's side runs in the test's own process. Each test
 * first puts files and rights in place, then takes the GameLock and finds or starts the server, in
 * the order in which a game does, and last looks at rights, messages or the time taken. Rights are
 * written in binary as owner, group and others: 0b110_100_100 is 644, which others can read, and
 * 0b111_101_101 is 755, which others can also enter.
 */
using System.Diagnostics;
using Kelm.Game;
using Kelm.Sdk;

namespace Kelm.LocalServer.Tests;

public abstract partial class ProfileServerTests
{
    /// <summary>What another user of the machine can read, change or hold of a profile and its server.</summary>
    public sealed class OtherUsers : ProfileServerTests
    {
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public async Task Another_user_can_neither_read_the_players_files_nor_open_a_lock(bool leftByEarlierRun)
        {
            var profile = SharedProfile();
            var server = Path.Combine(profile, ProfileServer.FolderName);
            // The first character is cut off because Path.Combine drops the profile when its
            // second part begins with a slash.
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
                    // The rights are set after the file is made: the process's umask can take bits
                    // away from a new file, but not from rights set explicitly.
                    File.WriteAllText(Path.Combine(profile, file), "");
                    File.SetUnixFileMode(Path.Combine(profile, file), (UnixFileMode)0b110_100_100);
                }
                foreach (
                    var save in new DirectoryInfo(saves).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                )
                {
                    save.UnixFileMode = (UnixFileMode)(save is DirectoryInfo ? 0b111_101_101 : 0b110_100_100);
                }
                // The enumeration above yields what lies below the folder, not the folder itself,
                // so its own rights are set here.
                File.SetUnixFileMode(saves, (UnixFileMode)0b111_101_101);
            }

            using var game = GameLock.TryTake(profile);
            var url = ProfileServer.FindOrStart(profile, skipTutorial: true, BuiltTables.DefaultFolder);
            OwnAccount(profile, "Ada");
            using (var rig = Rig.Of(() => ProfileServer.ProcessIdOf(profile), await ReadConfig(url)))
            {
                rig.SignIn("Ada");
            }
            // Written once more after the game has taken the profile, so that the list below holds
            // saves in both cases, and in the second case files that were open before.
            WriteSaves(profile);
            string[] files =
            [
                .. Directory.GetFiles(profile),
                .. Directory.GetFiles(server),
                .. Directory.GetFiles(saves, "*", SearchOption.AllDirectories),
            ];
            // These two make sure that the sign-in and the saves left files to look at; an empty
            // list would pass both checks below.
            Assert.Contains(files, file => file.EndsWith(".player"));
            Assert.Contains(files, file => file.EndsWith("player.bytes"));

            // Reading a file is all that holding its lock takes.
            using var reader = AsAnotherUser("for f; do cat \"$f\" >/dev/null 2>&1 && echo \"$f\"; done; true", files);
            Assert.Equal("", await reader.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken));

            // Nor would they once the folders were opened to them, by a backup or the player's own hand.
            Assert.Equal([], files.Where(IsOpenToOthers));
        }

        [Fact]
        public async Task A_server_narrows_the_files_of_its_own_folder_but_not_those_of_a_profile_that_the_player_chose()
        {
            Assert.SkipWhen(
                OperatingSystem.IsWindows(),
                "Rights are the owner's, the group's and others' on Unix alone."
            );
            // The player's own notes, and a record that an earlier run left open to others.
            var server = Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName)).FullName;
            var own = Path.Combine(mProfile, "notes.txt");
            foreach (var file in new[] { own, Path.Combine(server, "100001.player") })
            {
                File.WriteAllText(file, "");
                File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
            }

            using var game = GameLock.TryTake(mProfile);
            var url = Start();
            // The address is told before the records are read, and a damaged one is set aside as they are: the folder
            // is looked at once the server has answered its player.
            var account = DesktopAccount.Open(mProfile);
            using (var rig = Rig.Of(() => ProfileServer.ProcessIdOf(mProfile), await ReadConfig(url)))
            {
                Assert.Equal(RetOk, rig.AskGateway(account.QvId ?? "", account.SessionKey ?? "").Result);
            }

            Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(own));
            var files = Directory.GetFiles(server);
            // The empty record cannot be read as a player's, so its being set aside shows that the
            // server came as far as its records before the rights are compared.
            Assert.Contains(files, file => file.EndsWith(".damaged"));
            // The mask keeps the rights of the group and of others: 644 leaves 044 and fails,
            // while 600 leaves nothing and passes.
            Assert.All(files, file =>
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
            // Keeps the folder that the other user can change, which the refusal has to name. In
            // the second case the profile moves one level down, to a folder that does not exist
            // yet, and this stays at its parent.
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
            // Takes the folder, the key to link to, and a text that is empty when only the folder
            // is to be made. With an empty third argument the command ends after mkdir; with "all"
            // it goes on to the braces and plants two links to the key and a secret of 32 digits
            // that only the other user can read. A failed mkdir leads into the braces too, where
            // the next mkdir fails and gives the exit code checked below.
            const string plant =
                "umask 0; mkdir -p \"$1\" && [ -z \"$3\" ] || { mkdir -p \"$1/server\" && ln -s \"$2\" \"$1/lock\" "
                + "&& ln -s \"$2\" \"$1/server.log\" && printf %032d 7 >\"$1/server/secret\" && chmod 600 \"$1/server/secret\"; }";
            using (var planting = AsAnotherUser(plant, changeable, key, changeable == profile ? "all" : ""))
            {
                planting.WaitForExit();
                Assert.Equal(0, planting.ExitCode);
            }

            // A TryTake that throws nothing leaves null here, which fails the type check below;
            // the server is run in any case, so that both are put to the same folder.
            var game = Record.Exception(() => GameLock.TryTake(profile)?.Dispose());
            using var server = Process.Start(
                new ProcessStartInfo("dotnet", ["exec", Program, "--profile", profile]) { RedirectStandardError = true }
            );
            Assert.NotNull(server);
            var told = server.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!Ends(server, TimeSpan.FromSeconds(20)))
            {
                server.Kill();
            }

            // The planted lock and log are links to this file, so a game or server that wrote to
            // either before refusing would have changed its text.
            Assert.Equal("the player's own", File.ReadAllText(key));
            var refusal = Assert.IsType<ForeignFolderException>(game);
            Assert.Contains(changeable, refusal.Message);
            Assert.Contains(refusal.Message, await told);
            // A server that had to be killed above ends with another code, so this also fails one
            // that went on serving.
            Assert.Equal(1, server.ExitCode);
            Assert.False(File.Exists(Path.Combine(profile, "server.previous.log")));
        }

        /// <summary>
        /// The game's lock is met by TryTake in this process, so its message has no prefix. The
        /// server's lock is met by the server process, whose words come back through FindOrStart
        /// behind "The local server stopped: ".
        /// </summary>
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
                // The other user can make a file here only while the folder is open to them. Their
                // umask of 077 turns the usual 666 into 600, so the lock is one that the player
                // cannot open.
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
            // Held until its input ends, which the system ends with the test's process however that ends.
            using var holder = AsAnotherUser("exec flock -x \"$1\" cat", held);
            try
            {
                // The other user's process has only been started by now; without this wait the
                // game could take the lock before flock does, and the test would see no refusal.
                Assert.True(Poll.Until(() => IsHeld(held), TimeSpan.FromSeconds(10)), "The other user holds no lock.");
                var clock = Stopwatch.StartNew();

                var error = Assert.ThrowsAny<IOException>(() =>
                {
                    // A null means that the lock counts as held by another game. That is the wrong
                    // answer here, and its message fails the check of the beginning below.
                    using var game = GameLock.TryTake(profile)
                        ?? throw new IOException("Another copy of the game runs.");
                    ProfileServer.FindOrStart(profile, skipTutorial: true, BuiltTables.DefaultFolder);
                });

                Assert.StartsWith($"{told}The lock {held} is not yours alone, and something holds it", error.Message);
                Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(20));
            }
            finally
            {
                // The whole tree, because flock runs cat as a child that inherits the open file,
                // and with it the lock.
                holder.Kill(entireProcessTree: true);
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
            // Opened while it was open to others, and held only once the game has let it go, until its input ends.
            using var holder = AsAnotherUser("exec 3<\"$1\"; echo opened; read go; flock -x 3; echo held; cat", path);
            holder.StandardInput.AutoFlush = true;
            try
            {
                Assert.Equal("opened", holder.StandardOutput.ReadLine());
                GameLock.TryTake(profile)?.Dispose();
                holder.StandardInput.WriteLine();
                Assert.Equal("held", holder.StandardOutput.ReadLine());

                // TryTake gives null while another holds the lock, so a result here shows that the
                // file which they opened earlier and now hold is no longer the one that counts.
                using var game = GameLock.TryTake(profile);
                Assert.NotNull(game);
            }
            finally
            {
                holder.Kill(entireProcessTree: true);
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
                // The content and the rights stay as they were, so the link alone has to be the
                // reason for a new secret.
                File.Move(secret, secret + ".elsewhere");
                File.CreateSymbolicLink(secret, secret + ".elsewhere");
            }
            var clock = Stopwatch.StartNew();

            // The same address means that the running server goes on with the new secret, and that
            // no other server was started in its place.
            Assert.Equal(url, Start());
            Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
            // LinkTarget is null for a missing file as well, but reading the rights on the next
            // line throws for one, so the two together demand a real file.
            Assert.Null(new FileInfo(secret).LinkTarget);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        }
    }
}
