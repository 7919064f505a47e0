using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>Known players signing in on a full disk, to a server that runs on or is started again on it.</summary>
    public sealed class SignIns : FullDiskTests
    {
        [Fact]
        public void A_known_player_signs_in_again_and_again_on_a_full_disk_and_nothing_is_lost_once_it_is_freed()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var server = new ServerProcess(mFolder).Untimed();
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

        [Fact]
        public void A_server_killed_on_a_full_disk_starts_again_on_it_and_its_players_sign_in()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            string[] players = ["Ada", "Bo", "Cy"];
            using var server = new ServerProcess(mFolder).Untimed();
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
                // The server writes its compile-ahead list anew at its first sign-in, a block shorter or longer than the
                // one before: the disk is filled again, so that it is full when a newcomer asks.
                Fill();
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

        private string FindOrStart() =>
            ProfileServer.FindOrStart(mFolder, skipTutorial: true, BuiltTables.DefaultFolder);

        private void KillProfilesServer()
        {
            using var server = Process.GetProcessById(ProfileServer.ProcessIdOf(mFolder) ?? 0);
            server.Kill();
            server.WaitForExit();
        }
    }
}
