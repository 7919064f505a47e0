using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>A crowd that queues and cancels over and over beside a player who queues, on a server of its own.</summary>
public sealed class QueueCrowdTests : IDisposable
{
    // Short of the game port's 256 places, so that the player finds one.
    private const int Crowd = 250;

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-queue-");

    private static int sChanges;

    public void Dispose() => mServer.Dispose();

    [Fact(Explicit = true)]
    public void A_player_is_matched_and_answered_beside_a_crowd_churning_the_queue()
    {
        var (model, _) = mServer.ModelRecord();
        ServerProcess.WriteAccounts(mServer.Folder, model, Crowd, (record, i) =>
        {
            record.AccountInfo.Uid = 300_000 + (ulong)i;
            record.AccountInfo.Account = $"crowd {i}";
            record.RoleInfo.Nickname = $"Crowd {i}";
        });
        var port = mServer.Start();

        // Each of the crowd queues on a build of its own, so nobody is matched with it, and cancels within the robots'
        // wait, so it stays in the queue for good.
        var stop = new CancellationTokenSource();
        var crowd = StartCrowd(port, Crowd, (200, 1000), stop.Token);

        using var rig = Rig.Of(mServer, port);
        var ada = rig.SignIn("Ada");
        var (since, cpu, changes) = (Stopwatch.GetTimestamp(), mServer.ServerThreadTime(), sChanges);
        List<double> asks = [];
        while (Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(5))
        {
            var asked = Stopwatch.GetTimestamp();
            ada.Do(new QueryMyRankReq { RankType = 1 });
            asks.Add(Stopwatch.GetElapsedTime(asked).TotalSeconds);
            Pause(rig, 0.1);
        }

        var queued = Stopwatch.GetTimestamp();
        ada.Do(Rig.Queue);
        ada.Await<MakeMatchNtf>();
        var waited = Stopwatch.GetElapsedTime(queued).TotalSeconds;
        var told = ada.All<PrepareMatchNtf>().Count;
        var thread = (mServer.ServerThreadTime() - cpu) / Stopwatch.GetElapsedTime(since);
        var rate = (sChanges - changes) / Stopwatch.GetElapsedTime(since).TotalSeconds;
        stop.Cancel();
        crowd.ForEach(each => each.Join());

        asks.Sort();
        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: {Crowd} churning, {rate:F0} changes a second; "
            + $"matched {waited:F2} s after queueing, told the queue {told} times ({told / waited:F0} a second); "
            + $"the sessions' thread busy {thread:P0}; {asks.Count} requests, median {asks[asks.Count / 2]:F3} s, "
            + $"slowest {asks[^1]:F3} s.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(waited < 4 && told / waited < 10 && asks[^1] < 0.3, figures);
    }

    [Fact(Explicit = true)]
    public void Six_players_of_one_build_are_matched_at_once_beside_a_crowd_queued_just_before_them_on_others()
    {
        const int crowdSize = 100;
        const int rounds = 5;
        var (model, _) = mServer.ModelRecord();
        ServerProcess.WriteAccounts(mServer.Folder, model, crowdSize + rounds * 6, (record, i) =>
        {
            record.AccountInfo.Uid = 300_000 + (ulong)i;
            record.AccountInfo.Account = i < crowdSize ? $"crowd {i}" : $"player {i - crowdSize}";
            record.RoleInfo.Nickname = i < crowdSize ? $"Crowd {i}" : $"Player {i - crowdSize}";
        });
        var port = mServer.Start();

        // Each of the crowd on a build of its own cancels just before the robots would fill its match and queues again
        // at once, so some ticket older than anyone who queues has always waited almost as long as robots take.
        var stop = new CancellationTokenSource();
        var crowd = StartCrowd(port, crowdSize, (2000, 2800), stop.Token);
        Thread.Sleep(3000);

        using var rig = Rig.Of(mServer, port);
        List<double> waits = [];
        for (var round = 0; round < rounds; round++)
        {
            var six = Enumerable
                .Range(round * 6, 6)
                .Select(i =>
                    rig.Login($"player {i}") is (RetOk, var game) ? game : throw new InvalidOperationException()
                )
                .ToList();
            six.ForEach(game => game.Do(Rig.Queue));
            var queued = Stopwatch.GetTimestamp();
            rig.WaitUntil(() => six.TrueForAll(game => game.All<MakeMatchNtf>().Count > 0), 10);
            waits.Add(Stopwatch.GetElapsedTime(queued).TotalSeconds);
        }

        stop.Cancel();
        crowd.ForEach(each => each.Join());
        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: {crowdSize} on other builds re-queueing every "
            + $"2.0-2.8 s; six of one build matched {string.Join(", ", waits.Select(wait => $"{wait:F2}"))} s after the "
            + "last of them queued.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(waits.Max() < 0.5, figures);
    }

    /// <summary>The crowd's threads, once every one has signed in.</summary>
    private List<Thread> StartCrowd(int port, int size, (int Least, int Most) pause, CancellationToken stop)
    {
        var ready = new CountdownEvent(size);
        var crowd = Enumerable
            .Range(0, size)
            .Select(i => new Thread(() => Churn(port, i, pause, ready, stop)) { IsBackground = true })
            .ToList();
        crowd.ForEach(thread => thread.Start());
        Assert.True(
            ready.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken),
            "The crowd did not sign in."
        );
        return crowd;
    }

    /// <summary>Waits while reading what comes, as the game does.</summary>
    private static void Pause(Rig rig, double seconds)
    {
        var since = Stopwatch.GetTimestamp();
        rig.WaitUntil(() => Stopwatch.GetElapsedTime(since).TotalSeconds >= seconds, seconds + 5);
    }

    /// <param name="pause">How long it stays queued, in milliseconds, at least and at most.</param>
    private void Churn(int port, int index, (int Least, int Most) pause, CountdownEvent ready, CancellationToken stop)
    {
        using var rig = Rig.Of(mServer, port);
        Line? game = null;
        while (game is null)
        {
            try
            {
                game = rig.Login($"crowd {index}", build: 5000 + index).Game;
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException)
            {
                // Signed in at the next try.
            }
        }

        ready.Signal();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                game.Do(Rig.Queue);
                Interlocked.Increment(ref sChanges);
                Pause(rig, Random.Shared.Next(pause.Least, pause.Most) / 1000.0);
                game.Do(new CancelMatchReq());
                Interlocked.Increment(ref sChanges);
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException)
            {
                // A reply that came too late is still a change of the queue's.
            }
        }
    }
}
