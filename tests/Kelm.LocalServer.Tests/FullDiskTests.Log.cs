/*
 * Runs a real server process whose records and log share one small mounted disk, fills that disk,
 * and checks that the process outlives the log writes it can no longer make. The theory's two
 * cases differ only in how the server is started and found; from there both go through the same
 * sign-in, fill, refused changes and freeing of the disk. The order matters: the player has to be
 * stored before the disk fills, and the process must still run before the filler is deleted.
 */
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>A server whose own log lies on the full disk beside its records.</summary>
    public sealed class Log : FullDiskTests
    {
        [Theory]
        [InlineData("as the game starts it")]
        [InlineData("alone, its error output on the disk")]
        [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
        public async Task The_server_lives_through_a_full_disk_that_holds_its_log(string started)
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            // The string picks the path as well as naming the case: a changed wording in the
            // attribute alone would send both cases through the shell.
            var isProfiles = started == "as the game starts it";
            using var game = isProfiles ? GameLock.TryTake(mFolder) : null;
            var records = Path.Combine(mFolder, ProfileServer.FolderName);
            // The shell takes the first argument after its script as $0, here the log's path, and
            // the rest as "$@", the server's command line. Its exec replaces the shell, so this
            // process's id and exit are the server's own.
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
            // Started alone, the server gives its address as the first line of its output; output
            // that ends without one gives an empty string.
            var url = alone is null
                ? ProfileServer.FindOrStart(mFolder, skipTutorial: true, BuiltTables.DefaultFolder)
                : await alone.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken) ?? "";
            using var profiles = isProfiles ? Process.GetProcessById(ProfileServer.ProcessIdOf(mFolder) ?? 0) : null;
            var server = profiles ?? alone ?? throw new InvalidOperationException("The server did not start.");
            var account = Path.Combine(mFolder, ProfileServer.AccountFileName);
            File.WriteAllText(account, """{"qvId":"Ada","sessionKey":"key"}""");
            File.SetUnixFileMode(account, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var rig = Rig.Of(() => server.HasExited ? null : server.Id, await GatewayOf(url));
            // A newcomer is refused on a full disk, so Ada's account is made while there is room.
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
                // The login above succeeds with its change kept in memory, while these edits are
                // refused: 5 rounds of 10 make 50 failures to log.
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
    }
}
