/*
 * Checks how a running server behaves towards its profile: how fast its idle time passes, whom it
 * signs in, how it reads the game's lock, and what it does when its log or its records cannot be
 * written. Most of the tests start the server through the inherited Start and talk to it through a
 * Rig. The one about error output uses ServerProcess instead, since it needs the log lines and the
 * exit code of a server that runs alone. The lock file carries the state between game and server:
 * held is Running, released is Closed, and a text left behind with no holder is Gone.
 */
using System.Text.RegularExpressions;
using Kelm.Sdk;

namespace Kelm.LocalServer.Tests;

public abstract partial class ProfileServerTests
{
    /// <summary>What a running server keeps to: its folder's pace, its profile's account and game, its error output.</summary>
    public sealed class Pace : ProfileServerTests
    {
        [Fact]
        public void A_hurried_server_goes_at_the_pace_that_its_folder_names_while_it_names_one()
        {
            // A process id with no hold on the file reads as a killed game, so no running game
            // keeps the server from being idle.
            File.WriteAllText(Path.Combine(mProfile, GameLock.FileName), "1");
            var pace = Path.Combine(
                Directory.CreateDirectory(Path.Combine(mProfile, ProfileServer.FolderName)).FullName,
                ProfileServer.PaceFileName
            );
            // Must be there before the server starts, as it outweighs the speed given to Start for
            // as long as it exists.
            File.WriteAllText(pace, "1");
            // So fast that the idle time passes in seconds, yet longer than a busy machine takes to stop the server.
            const int speed = 20;
            Start(speed);
            var server = ServerProcess();
            // The idle time at the hurried pace: were IdleTime a minute, this would be 3 s, the
            // sleep below 6 s and the last wait up to 9 s.
            var idle = ProfileServer.IdleTime / speed;

            // At its own speed it would have stopped after the first of these, idle with nothing open.
            Thread.Sleep(idle * 2);
            Assert.False(server.HasExited);
            // With no pace named the server goes back to the speed that it was started with, and
            // its idle time soon runs out.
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
            // Name and key must both match exactly: wrong both, wrong key, wrong name, and the
            // right name with a space after it are each refused.
            foreach (
                var (name, tried) in new[] { ("Ada", "key"), (account, "key"), ("Ada", key), ($"{account} ", key) }
            )
            {
                Assert.Equal(RetUserAuthNotInNameList, rig.AskGateway(name, tried).Result);
            }

            // A key that others could read proves nothing.
            File.SetUnixFileMode(Path.Combine(mProfile, ProfileServer.AccountFileName), (UnixFileMode)0b110_100_100);
            // The same name and key were accepted above, so the running server must look at the
            // file's rights again at each sign-in and not rely on an earlier success.
            Assert.Equal(RetUserAuthNotInNameList, rig.AskGateway(account, key).Result);
            // The one record is that of the accepted sign-in; the refused ones must leave none.
            Assert.Single(Directory.GetFiles(records, "*.player"));
        }

        [Fact]
        public void A_second_game_is_kept_off_a_profile_in_use_and_the_server_tells_a_closed_game_from_a_killed_one()
        {
            Assert.Equal(GameLock.State.Closed, GameLock.StateOf(mProfile));
            using (var first = GameLock.TryTake(mProfile))
            {
                Assert.NotNull(first);
                // The lock keeps off a second taker even within one process, and says so with
                // null, not with an exception.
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
            // A second Dispose must do nothing: by now the lock belongs to the third game, and
            // releasing it or marking it closed would show in the state below.
            second.Dispose();
            Assert.Equal(GameLock.State.Running, GameLock.StateOf(mProfile));
        }

        [Fact]
        public async Task A_profiles_server_whose_log_cannot_be_opened_serves_its_game_without_it()
        {
            using var game = GameLock.TryTake(mProfile);
            // A folder under the log's name makes opening it as a file fail.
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
                // A folder under this name makes each save of the record fail, while the server
                // itself goes on answering.
                Directory.CreateDirectory(record + ".tmp");
                for (var i = 0; i < repeats; i++)
                {
                    // The text differs each time, so every request is a change that has to be
                    // saved.
                    Assert.Equal(RetServerInnerError, ada.Ask(new EditSignatureReq { Signature = $"Try {i}" }));
                }
            }

            Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);
            var refused = server.Log.Where(line => line.Contains("cannot save", StringComparison.Ordinal)).ToList();
            // Were the limit 5, there would be 15 refused saves: exactly 5 lines marked as errors,
            // and a count of at least 15 told in a line of its own.
            Assert.Equal(Kelm.Common.RepeatLimit.LinesPerKind, refused.Count(line => line.StartsWith("[error]")));
            // The sign-outs at the end refuse their changes too.
            var counted = refused
                .Select(line => Regex.Match(line, @"^(\d+) lines of this kind in all"))
                .Where(m => m.Success);
            Assert.True(
                counted.Any(count => int.Parse(count.Groups[1].Value) >= repeats),
                string.Join('\n', server.Log)
            );
        }
    }
}
