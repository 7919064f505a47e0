using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>A crowd that signs up as fast as it can beside players who sign in, on a server in a process of its own.</summary>
public sealed class SignUpFloodTests : IDisposable
{
    private const int Crowd = 150;
    private const int Burst = (int)ServerRules.SignUpBurst;

    // Requests sent at once: the pace's whole burst, as far as the gateway's places hold them beside a few others.
    private const int AtOnce = Burst < ServerRules.Places - 6 ? Burst : ServerRules.Places - 6;
    private static readonly TimeSpan FloodTime = TimeSpan.FromSeconds(30);

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-signups-");

    public void Dispose() => mServer.Dispose();

    [Fact(Explicit = true)]
    public void Known_players_sign_in_within_a_second_beside_a_crowd_signing_up()
    {
        var port = mServer.Start();
        const int Honest = 80;
        using (var rig = Rig.Of(mServer, port))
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
            using (var rig = Rig.Of(mServer, port))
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

    [Fact]
    public void Requests_that_can_make_no_account_leave_the_pace_of_sign_ups_to_those_that_can()
    {
        // The pace's rule, on the server's own clock: over real sockets its hundreds of connections, one after another,
        // waited on the wall clock and on every connection made before them.
        using var rig = new Rig();
        var tooLong = new string('k', ServerRules.MaxCredentialLength + 1);
        (string Key, string Account)[] malformed = [("", "no key"), (tooLong, "long key"), ("key", tooLong)];

        // The whole burst of the pace, none of which can be an account, as many at once as the gateway holds.
        var eachKind = (Burst + malformed.Length - 1) / malformed.Length;
        foreach (var kind in malformed)
        {
            foreach (var batch in Enumerable.Range(0, eachKind).Chunk(AtOnce))
            {
                var refused = AskAtOnce(rig, batch.Select(i => kind with { Account = $"{kind.Account} {i}" }));
                Assert.All(refused, result => Assert.Equal(RetLoginAuthParamError, result));
            }
        }

        // Then the burst again, as far as the gateway holds it: had those spent the pace, far fewer would get in.
        var since = Stopwatch.GetTimestamp();
        var signUps = AskAtOnce(rig, Enumerable.Range(0, AtOnce).Select(i => ("key", $"Newcomer {i}")));
        var elapsed = Stopwatch.GetElapsedTime(since).TotalSeconds;
        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: {signUps.Count(result => result == RetOk)} of "
            + $"{AtOnce} signed up, {signUps.Count(result => result == RetLoginAuthBusy)} told busy, in {elapsed:F2} s.";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(signUps.TrueForAll(result => result == RetOk), figures);
    }

    /// <summary>Sends each request on a connection of its own, all at once, and reads their answers.</summary>
    private static List<RetErrorCode?> AskAtOnce(Rig rig, IEnumerable<(string Key, string Account)> requests)
    {
        var lines = requests
            .Select(request =>
            {
                var line = new Line(rig, rig.GatewayPort);
                line.Send(
                    Envelope.Encode(new QueryGameSvrReq { AuthParam = { request.Key, request.Account }, Channel = 1 })
                );
                return line;
            })
            .ToList();
        rig.RunUntil(() => lines.TrueForAll(line => line.Inbox.Count > 0 || line.Ended is not null));
        lines.ForEach(line => line.Dispose());
        return lines.ConvertAll(line => line.Inbox.Count > 0 ? (RetErrorCode?)line.Inbox[0].Head.Ret : null);
    }

    private void SignUp(int port, int index, CancellationToken stop, ConcurrentBag<int> signedUp)
    {
        using var rig = Rig.Of(mServer, port);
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
