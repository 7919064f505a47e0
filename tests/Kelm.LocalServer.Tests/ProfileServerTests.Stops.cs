using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

public abstract partial class ProfileServerTests
{
    /// <summary>When a server stops: once its game and clients have gone, with the test that started it, or when told.</summary>
    public sealed class Stops : ProfileServerTests
    {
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
            Assert.True(
                ended,
                $"The server was still running {EndPatience.TotalSeconds:0} s after its test was killed."
            );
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

        [Fact]
        public async Task A_server_started_alone_serves_until_it_is_stopped()
        {
            using var server = Process.Start(
                new ProcessStartInfo(
                    "dotnet",
                    ["exec", Program, "--data", mProfile, Tests.ServerProcess.UntilInputEnds]
                )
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
    }
}
