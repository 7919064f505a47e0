using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>A crowd that signs up as fast as it can beside players who sign in, on a server in a process of its own.</summary>
public sealed class SignUpFloodTests : IDisposable
{
    private const int Crowd = 150;
    private static readonly TimeSpan FloodTime = TimeSpan.FromSeconds(30);

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-signups-");

    public void Dispose() => mServer.Dispose();

    [Fact(Explicit = true)]
    public void Known_players_sign_in_within_a_second_beside_a_crowd_signing_up()
    {
        var port = mServer.Start();
        const int Honest = 80;
        using (var rig = new Rig(port))
        {
            for (var i = 0; i < Honest; i++)
            {
                rig.SignIn($"Honest {i}").Dispose();
            }
        }

        var signedUp = new ConcurrentBag<int>();
        var stop = new CancellationTokenSource(FloodTime);
        var crowd = Enumerable
            .Range(0, Crowd)
            .Select(i => new Thread(() => SignUp(port, i, stop.Token, signedUp)) { IsBackground = true })
            .ToList();
        crowd.ForEach(thread => thread.Start());

        List<double> signIns = [];
        var flood = Stopwatch.StartNew();
        for (var k = 0; flood.Elapsed < FloodTime && k < Honest; k++)
        {
            var since = Stopwatch.GetTimestamp();
            using (var rig = new Rig(port))
            {
                rig.SignIn($"Honest {k}").Dispose();
            }
            signIns.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
            Thread.Sleep(TimeSpan.FromSeconds(0.3));
        }
        crowd.ForEach(thread => thread.Join());
        var files = Directory.GetFiles(mServer.Folder, "*.player").Length;

        signIns.Sort();
        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: {signedUp.Sum()} sign-ups answered in "
            + $"{FloodTime.TotalSeconds} s, {files} records; {signIns.Count} sign-ins, median "
            + $"{signIns[signIns.Count / 2]:F2} s, slowest {signIns[^1]:F2} s.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(signIns[^1] < 1, figures);
    }

    private static void SignUp(int port, int index, CancellationToken stop, ConcurrentBag<int> signedUp)
    {
        using var rig = new Rig(port);
        var count = 0;
        for (var i = 0; !stop.IsCancellationRequested; i++)
        {
            try
            {
                if (rig.AskGateway($"crowd {index} {i}").Result == RetOk)
                {
                    count++;
                }
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException)
            {
                // A sign-up that waits in vain is one the crowd did not get.
            }
        }
        signedUp.Add(count);
    }
}
