/*
 * Tests what a server does on a data folder that it cannot write, what a game does when its
 * profile's address file names the wrong server, and what a failed start tells. The first test
 * runs the server program directly and reads its error output and exit code. The others hold the
 * profile's GameLock and go through ProfileServer.FindOrStart or the inherited Start. The address
 * file holds a URL and then a process id, and the tests overwrite it while the real server runs.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kelm.LocalServer.Tests;

public abstract partial class ProfileServerTests
{
    /// <summary>Servers on folders that they cannot write, and games whose address names another server.</summary>
    public sealed class Folders : ProfileServerTests
    {
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public async Task A_server_on_a_read_only_data_folder_says_that_it_cannot_be_written(bool hasRunThere)
        {
            if (hasRunThere)
            {
                // Written before the folder is made read-only, so that a server that finds a lock
                // file already there must give the same message as one that has to create it.
                File.WriteAllText(Path.Combine(mProfile, "lock"), "");
            }

            using var server = Process.Start(ReadOnly(mProfile, [Program, "--data", mProfile]));
            Assert.NotNull(server);
            // A server that serves after all would serve for ever, and its error output with it: it is ended.
            var told = server.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!Ends(server, TimeSpan.FromSeconds(30)))
            {
                server.Kill();
                Assert.Fail("The server did not stop on a folder that it cannot write.");
            }

            var said = await told;

            Assert.Equal(1, server.ExitCode);
            // Anchored at both ends, so anything else on the error output fails the test. The path
            // is escaped because a dot in it would match any character.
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
                        // Only the URL is false: the process id is the real server's, so a
                        // matching id must not be enough to accept the address. The file is
                        // written anew each round, since Start may have put the right address
                        // back.
                        File.WriteAllLines(AddressFile, [lookAlike.Url, $"{ProfileServer.ProcessIdOf(mProfile)}"]);
                        Assert.Equal(url, Start());
                    }

                    // Without this the loop would pass even if Start never contacted the
                    // look-alike.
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

            // The profile folder is given as the content folder and holds no tables, so the server
            // ends while it looks for them, and its own reason must come back behind the prefix.
            var error = Assert.Throws<IOException>(() =>
                ProfileServer.FindOrStart(mProfile, skipTutorial: true, content: mProfile)
            );

            Assert.StartsWith("The local server stopped: ", error.Message);
            Assert.Contains("excel_data.ab", error.Message);
        }
    }
}
