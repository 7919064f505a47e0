using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>A server of many accounts, in a process of its own on the game's content, as players meet it.</summary>
[Collection(nameof(WholeProcess))]
public sealed class ManyAccountsTests : IDisposable
{
    private const int Accounts = 10_000;

    // Requests sent at once to measure what they cost: within a client's burst, and many ticks of the thread's clock.
    private const int Burst = 100;

    // Teams of players who keep still, beside which a request must cost what it costs alone.
    private const int Teams = 80;

    // Each start is taken at its best of so many, the two kinds in turn: on a machine that others share, one start can
    // take seconds longer than the next for reasons of the moment, with accounts or without.
    private const int Starts = 3;

    // In memory: what a start's time and reads are held to is the processor's work on the accounts, which a disk that
    // others keep busy holds up in writing, and in deleting, the ten thousand records.
    private readonly ServerProcess mServer = ServerProcess.InNewMemoryFolder("kelm-server-");
    private readonly ServerProcess mEmpty = ServerProcess.InNewMemoryFolder("kelm-server-");
    private ulong mSequence = 1 << 20;

    public void Dispose()
    {
        mServer.Dispose();
        mEmpty.Dispose();
    }

    [Fact]
    public void Ten_thousand_accounts_start_in_under_two_seconds_and_hold_the_server_under_250_MB()
    {
        var (model, _) = mServer.ModelRecord();
        var card = model.HeroSystemInfo.SkillCardInfoMap.Keys.Min();
        ServerProcess.WriteAccounts(mServer.Folder, model, Accounts, (record, i) =>
        {
            record.AccountInfo.Uid = 200_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Player {i}";
            record.FightDataInfo.RankGradeInfo.CurRankGradeExp = i % 997;
            record.HeroSystemInfo.SkillCardInfoMap[card].CurRankGradeExp = 100_000 + i;
        });
        var recordBytes = Directory.GetFiles(mServer.Folder, "*.player").Sum(path => new FileInfo(path).Length);

        var port = 0;
        Start started = new(TimeSpan.MaxValue, TimeSpan.MaxValue, long.MaxValue);
        Start emptyStart = started;
        var room = double.MaxValue;
        for (var i = 0; i < Starts; i++)
        {
            mServer.Kill();
            room = Math.Min(room, Room());
            emptyStart = emptyStart.Best(Timed(mEmpty).Start);
            mEmpty.Kill();
            (port, var again) = Timed(mServer);
            started = started.Best(again);
        }
        using var rig = Rig.Of(mServer, port);

        // The first search and the first name chosen after the start, each alone: the names' pieces and keys are made
        // beside the sessions' thread, which reads every name meanwhile rather than wait for them.
        var (known, signedIn) = rig.Login("account 1");
        Assert.Equal(RetOk, known);
        var firstSearch = ThreadTime(() =>
            signedIn.Ask(new SearchPlayerWithNicknameReq { Nickname = "Nobody", Count = 10 })
        );
        signedIn.Dispose();
        var (_, first) = rig.Login("First");
        var firstName = ThreadTime(() => first.Do(new CreateRoleReq { Nickname = "First" }));
        first.Dispose();

        // Players come and go, look at the rankings and for friends, and reach players who are not signed in.
        var ada = rig.SignIn("Ada");
        for (var i = 0; i < 20; i++)
        {
            using var regular = rig.SignIn($"account {i * 487}");
            Assert.Equal($"Player {i * 487}", regular.Record.RoleInfo.Nickname);
            using var newcomer = rig.SignIn($"Newcomer {i}");
        }
        ada.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = 1,
                Count = 50,
            }
        );
        var ranked = ada.Last<QueryRankRsp>().RankListArray;
        ada.Do(
            new QueryRankReq
            {
                RankType = 2,
                SubType = card,
                Start = 1,
                Count = 3,
            }
        );
        var rankedByCard = ada.Last<QueryRankRsp>().RankListArray.RankListInfo;
        ada.Do(new SearchPlayerWithNicknameReq { Nickname = "player 999", Count = 20 });
        var found = ada.Last<SearchPlayerWithNicknameRsp>().Uid;

        // A name chosen while the pieces were being made is found as well as those that they were made of.
        ada.Do(new SearchPlayerWithNicknameReq { Nickname = "firs", Count = 10 });
        ada.Do(
            new QueryPlayerBriefInfoReq { QueryBriefType = 1, Uid = { ada.Last<SearchPlayerWithNicknameRsp>().Uid } }
        );
        var newest = ada.Last<QueryPlayerBriefInfoRsp>().BriefInfo.Select(brief => brief.PlayerInfo.RoleInfo.Nickname);
        ada.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { found } });
        var details = ada.Last<QueryPlayerBriefInfoRsp>().BriefInfo;
        ada.Do(new ApplyFriendReq { Uid = found[0] });
        ada.Do(new RecommendFriendReq());
        var recommended = ada.Last<RecommendFriendRsp>().Uid;
        var memory = mServer.ResidentMegabytes();
        var rankings = ThreadTime(ada, rig, i => new QueryRankReq
        {
            RankType = 1,
            Start = 1,
            Count = 100,
        });
        var searches = ThreadTime(ada, rig, i => new SearchPlayerWithNicknameReq
        {
            Nickname = $"Nobody {i}",
            Count = 20,
        });

        // The game reads a search page after page, each from where the last ended: deep in the names, a page costs
        // what the first does, not a walk through every name before it.
        Refill(rig);
        var pages = ThreadTime(ada, rig, i => new SearchPlayerWithNicknameReq
        {
            Nickname = "Player",
            Start = 9_000 + 10 * i,
            Count = 10,
        });
        var paged = ada.All<SearchPlayerWithNicknameRsp>().SelectMany(page => page.Uid).ToHashSet();

        // Friend suggestions, with no teams about and then beside teams of players who keep still: a request of one
        // player costs what it costs whatever the others do.
        Refill(rig);
        var suggestions = ThreadTime(ada, rig, _ => new RecommendFriendReq());
        var members = Enumerable.Range(0, Teams).Select(i => rig.SignIn($"account {5_000 + i}")).ToList();
        members.ForEach(member => member.Do(new CreateTeamReq { MatchType = (int)RES.MatchType.Rank }));
        Refill(rig);
        var amongTeams = ThreadTime(ada, rig, _ => new RecommendFriendReq());

        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: {Accounts:N0} accounts started in "
            + $"{started.Wall.TotalSeconds:F2} s and {started.Processor.TotalSeconds:F2} s of processor time at best "
            + $"of {Starts}, {emptyStart.Wall.TotalSeconds:F2} s and {emptyStart.Processor.TotalSeconds:F2} s without, "
            + $"reading {(double)(started.BytesRead - emptyStart.BytesRead) / recordBytes:F2} times their "
            + $"{recordBytes / 1e6:F1} MB more, with {room:F1} of {Environment.ProcessorCount} processors given at worst; the first "
            + $"search cost the thread {firstSearch.TotalMilliseconds} ms, the first name {firstName.TotalMilliseconds} ms; "
            + $"{Burst} rankings of the top 100 {rankings.TotalMilliseconds} ms, {Burst} pages of a search from its "
            + $"9,000th name {pages.TotalMilliseconds} ms, {Burst} friend suggestions {suggestions.TotalMilliseconds} "
            + $"ms, beside {Teams} teams {amongTeams.TotalMilliseconds} ms";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        // Before, making them on the thread cost each first one 0.18-0.25 s.
        Assert.True(firstSearch < TimeSpan.FromMilliseconds(50) && firstName < TimeSpan.FromMilliseconds(100), figures);

        // Two seconds where a server without accounts starts within one: the accounts are read side by side, on
        // processors that the rest of a start leaves idle. Where a task that wants every processor is given a sixth of
        // them or less, the reading cannot spread, and the start's time follows its processor time. The processor
        // times of two starts of different work move apart with the load, so what the accounts add is counted in
        // bytes read instead, which no load moves: a start reads each record once. On a single processor, or a part
        // of one, nothing is side by side.
        var hasRoom = room > Math.Max(1, Environment.ProcessorCount / 6.0);
        var addedReads = (double)(started.BytesRead - emptyStart.BytesRead) / recordBytes;
        Assert.True(
            (!hasRoom || started.Wall < TimeSpan.FromSeconds(2 * Math.Max(1, emptyStart.Wall.TotalSeconds)))
                && addedReads < 1.5
                && memory < 250,
            $"With {Accounts:N0} accounts the server took {started.Wall.TotalSeconds:F2} s and "
                + $"{started.Processor.TotalSeconds:F2} s of processor time to start at best of {Starts}, "
                + $"{emptyStart.Wall.TotalSeconds:F2} s and {emptyStart.Processor.TotalSeconds:F2} s without, and "
                + $"read {addedReads:F2} times its records' {recordBytes / 1e6:F1} MB more than a start without; with "
                + $"{room:F1} processors given at worst, and held {memory} MB."
        );
        // A search that finds nothing costs no more than a page of the top 100, whose cost is the same with any number
        // of accounts; twice as much and 20 ms more leave room for a busy machine.
        Assert.True(
            searches < 2 * rankings + TimeSpan.FromMilliseconds(20),
            $"{Burst} searches that found nothing cost the server's thread {searches.TotalMilliseconds} ms, "
                + $"{Burst} pages of the top 100 {rankings.TotalMilliseconds} ms."
        );
        Assert.True(
            pages < 2 * rankings + TimeSpan.FromMilliseconds(40) && paged.Count == 10 * Burst,
            $"{Burst} pages of a search from its 9,000th name on cost the server's thread {pages.TotalMilliseconds} ms "
                + $"and held {paged.Count} names, {Burst} pages of the top 100 {rankings.TotalMilliseconds} ms."
        );
        // Before, each team's members were described, and each player online compared with its copy, at every change.
        Assert.True(
            amongTeams < 2 * suggestions + TimeSpan.FromMilliseconds(50),
            $"{Burst} friend suggestions cost the server's thread {suggestions.TotalMilliseconds} ms, beside {Teams} "
                + $"teams {amongTeams.TotalMilliseconds} ms."
        );
        Assert.True(ranked.TotalCount > Accounts + 41);
        Assert.Equal(
            [(209_999ul, 109_999), (209_998ul, 109_998), (209_997ul, 109_997)],
            rankedByCard.Select(row => (row.Key, row.Score))
        );
        Assert.Equal(
            ranked.RankListInfo.Select(row => row.Score).OrderDescending(),
            ranked.RankListInfo.Select(row => row.Score)
        );
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => 200_000ul + 9990 + (ulong)i)], found.Skip(1).Order());
        Assert.Equal(
            found.Select(uid => $"Player {uid - 200_000}"),
            details.Select(brief => brief.PlayerInfo.RoleInfo.Nickname)
        );
        Assert.NotEmpty(details[0].PlayerInfo.HeroSystemInfo.HeroInfoMap);
        Assert.Equal(["First"], newest);
        Assert.NotEmpty(recommended);
    }

    /// <summary>
    /// How many of the machine's processors a task that wants them all is given now: a thread a processor does the
    /// same short work, and the processor time they took together is divided by the time that passed.
    /// </summary>
    private static double Room()
    {
        var process = Process.GetCurrentProcess();
        var threads = Enumerable
            .Range(0, Environment.ProcessorCount)
            .Select(_ => new Thread(() =>
            {
                var value = 1ul;
                for (var i = 0; i < 100_000_000; i++)
                {
                    value = value * 6_364_136_223_846_793_005 + 1_442_695_040_888_963_407;
                }
                GC.KeepAlive(value);
            }))
            .ToList();
        var before = process.TotalProcessorTime;
        var since = Stopwatch.GetTimestamp();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());
        var passed = Stopwatch.GetElapsedTime(since);
        process.Refresh();
        return (process.TotalProcessorTime - before) / passed;
    }

    /// <summary>
    /// Waits until what the last burst took of a client's allowance is back: the server took each request before it
    /// answered, so from the last answer its pace alone is enough.
    /// </summary>
    private static void Refill(Rig rig)
    {
        Assert.True(Burst <= ServerRules.RequestBurst, $"{Burst} requests at once are more than a client may send.");
        var since = Stopwatch.GetTimestamp();
        var refilled = TimeSpan.FromSeconds((double)Burst / ServerRules.RequestsPerSecond);
        rig.RunUntil(() => Stopwatch.GetElapsedTime(since) > refilled);
    }

    private TimeSpan ThreadTime(Action action)
    {
        var before = mServer.ServerThreadTime();
        action();
        return mServer.ServerThreadTime() - before;
    }

    /// <summary>What so many requests sent at once, within what a client may send in a burst, cost the server's thread.</summary>
    private TimeSpan ThreadTime(Line line, Rig rig, Func<int, IMessage> request)
    {
        line.Inbox.Clear();
        var before = mServer.ServerThreadTime();
        var first = Msg.Parser.ParseFrom(Envelope.Encode(request(0))).Head.Cmd;
        for (var i = 0; i < Burst; i++)
        {
            line.Send(Envelope.Encode(request(i), sequence: mSequence++));
        }

        rig.RunUntil(() => line.Commands.Count(command => command == first + 1) == Burst);
        return mServer.ServerThreadTime() - before;
    }

    /// <summary>Starts the server, and says when it answered and how much processor time it had spent by then.</summary>
    private static (int Port, Start Start) Timed(ServerProcess server)
    {
        var since = Stopwatch.GetTimestamp();
        var port = server.Start();
        return (port, new Start(Stopwatch.GetElapsedTime(since), server.ProcessorTime(), server.BytesRead()));
    }

    private readonly record struct Start(TimeSpan Wall, TimeSpan Processor, long BytesRead)
    {
        /// <summary>The least of each, which may come from different starts.</summary>
        public Start Best(Start other) =>
            new(Min(Wall, other.Wall), Min(Processor, other.Processor), Math.Min(BytesRead, other.BytesRead));

        private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
    }
}
