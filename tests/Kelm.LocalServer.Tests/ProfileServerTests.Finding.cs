/*
 * Runs real server processes against a profile and checks how a game comes by the right one. Each
 * test takes the profile's game lock first and holds it while servers run, then finds a server
 * either through Start or through a watch's Find. The watch tests share one order: Find, hang the
 * process, ReportSilent, then Find again, since the report decides what the next Find may do to
 * the silent server. The last test swaps the static ProofHandler to make a single connection fail.
 */
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

public abstract partial class ProfileServerTests
{
    /// <summary>A game's watch finding its server: running, killed, hung, silent a while, or slow to prove itself.</summary>
    public sealed class Finding : ProfileServerTests
    {
        [Fact]
        public async Task A_game_finds_its_running_server_replaces_a_killed_one_and_takes_it_along_when_it_closes()
        {
            var game = GameLock.TryTake(mProfile);
            Assert.NotNull(game);
            var url = Start();
            var server = ServerProcess();
            // A second start must return the same address and leave the same process running,
            // which shows that the server was found and not started anew.
            Assert.Equal(url, Start());
            Assert.Equal(server.Id, ServerProcess().Id);
            // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked elsewhere
            // only.
            if (!OperatingSystem.IsWindows())
            {
                var secret = Path.Combine(mProfile, ProfileServer.FolderName, ProfileServer.SecretFileName);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
            }

            server.Kill();
            await server.WaitForExitAsync(TestContext.Current.CancellationToken);
            // A killed server can't tidy up, so its address file stays and the next start meets an
            // address that nobody answers.
            Assert.True(File.Exists(AddressFile));
            var replaced = Start();
            Assert.NotEqual(url, replaced);
            await ReadConfig(replaced);

            server = ServerProcess();
            // Letting go of the lock stands for the game closing. The server must then end by
            // itself, and unlike the killed one it takes its address file with it.
            game.Dispose();
            Assert.True(Ends(server, TimeSpan.FromSeconds(10)));
            Assert.False(File.Exists(AddressFile));
        }

        [Fact]
        public async Task A_hung_server_that_the_game_started_is_ended_and_replaced_and_one_that_it_did_not_is_named()
        {
            using var game = GameLock.TryTake(mProfile);
            var watch = Watch();
            await watch.Find();
            var hung = ServerProcess();
            Hang(hung.Id);

            // Null means there is nothing to tell the player: this watch started the server, so
            // its next Find may end it. The other watch below gets a text with the process id
            // instead.
            Assert.Null(watch.ReportSilent());
            // The wait is bounded, so a Find stuck on the hung server fails the test and doesn't
            // block it.
            var replaced = await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken);

            Assert.True(hung.HasExited);
            var server = ServerProcess();
            Assert.NotEqual(hung.Id, server.Id);
            await ReadConfig(replaced);

            // Another game's watch finds that server running, so it may not end it.
            var other = Watch();
            Assert.Equal(replaced, await other.Find());
            Hang(server.Id);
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
            Hang(held.Id);
            Assert.Null(watch.ReportSilent());
            // Held up for a while, as by a busy machine, and going again before the player signs in again.
            Signal("CONT", held.Id);

            Assert.Equal(url, await watch.Find().WaitAsync(FindPatience(watch), TestContext.Current.CancellationToken));

            Assert.False(held.HasExited);
            Assert.Equal(held.Id, ServerProcess().Id);
            // Still the watch's own: found silent again, and hung this time, it is ended as before.
            Hang(held.Id);
            // Null again shows that the Find in between did not cost the watch its ownership.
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
            Hang(hung.Id);
            Assert.Null(watch.ReportSilent());
            Signal("KILL", hung.Id);
            await hung.WaitForExitAsync(TestContext.Current.CancellationToken);
            // The successor is started outside the watch, which still has its report about the
            // hung process when it looks again.
            var url = Start();
            var successor = ServerProcess();
            // A fresh watch with no silent server behind it gives the time to compare with, so the
            // limit moves with the machine's speed.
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
            // Holds the reset back until the client's connect has completed; the failure then
            // comes on a made connection and not from the connect itself.
            using var connected = new SemaphoreSlim(0);
            var reset = Task.Run(
                async () =>
                {
                    using var socket = await resets.AcceptSocketAsync(TestContext.Current.CancellationToken);
                    await connected.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
                    // With a linger time of zero, closing the socket at the end of this block
                    // sends a reset instead of an orderly close.
                    socket.LingerState = new(true, 0);
                },
                TestContext.Current.CancellationToken
            );
            // The first proof of this server is let go as soon as it is made, as a content server whose every place is taken
            // may, and the reset has come before the game goes on, as on a busy machine. Other servers are reached as ever.
            var first = 1;
            // The handler factory is static, so it is kept here and put back in the finally block,
            // or later proofs would use the rigged one.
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
                        // The port is compared first, so a connection to another server doesn't
                        // use up the one failure. For this port the exchange returns 1 the first
                        // time, which goes on to the reset, and 0 from then on, which connects
                        // normally.
                        if (context.DnsEndPoint.Port != port || Interlocked.Exchange(ref first, 0) == 0)
                        {
                            await socket.ConnectAsync(context.DnsEndPoint, cancel);
                            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                        }

                        await socket.ConnectAsync(resets.LocalEndpoint, cancel);
                        connected.Release();
                        // A reset makes the socket readable, so this returns once it has arrived,
                        // or after 5 s at most. The stream is thus already dead when the proof
                        // begins to use it.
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

            // Without this the test would also pass if no proof had ever gone through the rigged
            // connection.
            Assert.Equal(0, first);
            // Awaiting the task brings out any exception from the accepting side.
            await reset.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        }
    }
}
