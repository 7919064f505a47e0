/*
 * Measures requests by the processor time of the server's thread, not by how long a client waits.
 * The account records are written before the server process starts, and one newly named player
 * then sends nearly all the requests. Once times a single request whose first use matters, while
 * Measure sends a burst through ThreadTime and gives the mean. The costs are printed for a reader
 * to compare and no limit is asserted on them. The order matters: the teams are made last, so that
 * the same requests can be measured without and with them.
 */
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// What each request that a signed-in player can send costs the sessions' thread on a server of many accounts, in a
/// process of its own: a request whose cost grows with the accounts, teams or mails would let a crowd take the thread.
/// </summary>
public sealed class RequestCostTests : IDisposable
{
    private const int Accounts = 50_000;
    private const int Teams = 200;

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-costs-");
    /// <summary>
    /// Starts at 1,048,576 and goes up across all bursts, so no two burst requests carry the same
    /// number.
    /// </summary>
    private ulong mSequence = 1 << 20;

    public void Dispose() => mServer.Dispose();

    // Writes 50,000 records and takes minutes: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void Each_request_costs_the_sessions_thread_alike_with_fifty_thousand_accounts()
    {
        var (model, _) = mServer.ModelRecord();
        // The lowest card id of the model, which every written record shares, so the ranking by
        // this card has all the accounts in it.
        var card = model.HeroSystemInfo.SkillCardInfoMap.Keys.Min();
        // Account i has the uid 200,000 + i. The remainder by 997 makes some 50 accounts tie on
        // each value of rank points, while the card's points differ for every account.
        ServerProcess.WriteAccounts(mServer.Folder, model, Accounts, (record, i) =>
        {
            record.AccountInfo.Uid = 200_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Player {i}";
            record.FightDataInfo.RankGradeInfo.CurRankGradeExp = i % 997;
            record.HeroSystemInfo.SkillCardInfoMap[card].CurRankGradeExp = 100_000 + i;
        });

        var since = Stopwatch.GetTimestamp();
        using var rig = Rig.Of(mServer, mServer.Start());
        var started = Stopwatch.GetElapsedTime(since).TotalSeconds;
        var figures = new List<string> { $"load {Load()}: {Accounts:N0} accounts started in {started:F2} s" };

        // The first search and the first name chosen after the start, each alone.
        var (result, known) = rig.Login("account 1");
        Assert.Equal(RetOk, result);
        figures.Add(
            Once("the first search", known, rig, new SearchPlayerWithNicknameReq { Nickname = "x9", Count = 10 })
        );
        // No written record has this account name, so it is a new player, who must choose a name
        // before the other requests are measured.
        var (_, newcomer) = rig.Login("Ada");
        figures.Add(Once("the first name chosen", newcomer, rig, new CreateRoleReq { Nickname = "Ada" }));
        var ada = newcomer;

        // Divides the burst's total by its size: 45 ms for 100 requests is shown as 0.450 ms. Each
        // figure is printed at once, so a run that is cut short still leaves those it had.
        void Measure(string what, int burst, Func<int, IMessage> request)
        {
            var cost = ThreadTime(ada, rig, burst, request);
            figures.Add($"{what}: {cost.TotalMilliseconds / burst:F3} ms");
            Console.WriteLine(figures[^1]);
        }

        Measure("a ranking of the top 100", 100, _ => new QueryRankReq
        {
            RankType = 1,
            Start = 1,
            Count = 100,
        });
        Measure("a ranking of 100 by card", 100, _ => new QueryRankReq
        {
            RankType = 2,
            SubType = card,
            Start = 1,
            Count = 100,
        });
        // The start moves on by one each time, so no two requests of the burst ask for the same
        // ten places.
        Measure("a ranking of 10 from the middle", 100, i => new QueryRankReq
        {
            RankType = 1,
            Start = 25_000 + i,
            Count = 10,
        });
        Measure("one's own place", 100, _ => new QueryMyRankReq { RankType = 1 });
        Measure("one's own place by card", 100, _ => new QueryMyRankReq { RankType = 2, SubType = card });
        Measure("a search that finds nothing", 100, i => new SearchPlayerWithNicknameReq
        {
            Nickname = $"Nobody {i}",
            Count = 10,
        });
        Measure("a search's first page", 100, _ => new SearchPlayerWithNicknameReq { Nickname = "Player", Count = 10 });
        // Ten to a page, so page 4,000 starts at 40,000, and the burst of 20 goes on to 40,190.
        Measure("a search's page 4,000", 20, i => new SearchPlayerWithNicknameReq
        {
            Nickname = "Player",
            Start = 40_000 + 10 * i,
            Count = 10,
        });
        // This piece lies inside every written nickname, as in "Player 7", and not at its start as
        // in the search before.
        Measure("a search of a common piece, page 4,000", 20, i => new SearchPlayerWithNicknameReq
        {
            Nickname = "er ",
            Start = 40_000 + 10 * i,
            Count = 10,
        });
        Measure("friend suggestions", 100, _ => new RecommendFriendReq());
        // Each request names 20 other players, so the burst covers the uids 210,000 to 210,399
        // once each. The accounts signed in here lie outside that range.
        Measure("details of 20 players not signed in", 20, i => new QueryPlayerBriefInfoReq
        {
            QueryBriefType = 3,
            Uid = { Enumerable.Range(0, 20).Select(j => 210_000ul + (ulong)(20 * i + j)) },
        });
        Measure("one's team, in none", 100, _ => new GetMyTeamInfoReq());
        Measure("the operators' mails", 100, _ => new GetGmMailInfoReq());
        Measure("a mail read", 100, _ => new ReadMailReq { MailId = 1 });
        // The value runs 0, 1, 2 and round again, so each request differs from the one before it
        // and really changes the setting.
        Measure("a setting changed, no team about", 100, i => new UpdateSettingReq
        {
            IsBattleSetting = true,
            Key = 1,
            Value = i % 3,
        });

        // Teams of players who keep still: every change of anyone's record may look at each of them.
        var members = Enumerable.Range(0, Teams).Select(i => rig.SignIn($"account {30_000 + i}")).ToList();
        foreach (var member in members)
        {
            member.Do(new CreateTeamReq { MatchType = (int)RES.MatchType.Rank });
        }
        // The earlier burst ended on 99 % 3 = 0, so this one starts at 1 to make its first request
        // a change as well.
        Measure($"a setting changed, {Teams} teams about", 100, i => new UpdateSettingReq
        {
            IsBattleSetting = true,
            Key = 1,
            Value = (i + 1) % 3,
        });
        // The same request as before the teams, now with their members signed in, so the two
        // figures can be compared.
        Measure($"friend suggestions, {Teams} players about", 100, _ => new RecommendFriendReq());

        var report = string.Join("\n", figures);
        Console.WriteLine(report);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
    }

    /// <summary>One request alone: what it cost the thread and how long its answer took.</summary>
    private string Once(string what, Line line, Rig rig, IMessage request)
    {
        // The thread's time is read again only after the answer's time is taken, so that reading
        // it does not lengthen the wait shown.
        var before = mServer.ServerThreadTime();
        var since = Stopwatch.GetTimestamp();
        line.Ask(request);
        var took = Stopwatch.GetElapsedTime(since);
        return $"{what}: {(mServer.ServerThreadTime() - before).TotalMilliseconds:F0} ms of the thread, answered in "
            + $"{took.TotalMilliseconds:F0} ms";
    }

    /// <summary>What so many requests sent at once cost the server's thread.</summary>
    private TimeSpan ThreadTime(Line line, Rig rig, int burst, Func<int, IMessage> request)
    {
        // The client's burst refilled: 50 requests a second, up to 200.
        var since = Stopwatch.GetTimestamp();
        // At 50 a second, 2.5 seconds bring back 125 requests, more than the largest burst of 100
        // sent here.
        rig.RunUntil(() => Stopwatch.GetElapsedTime(since) > TimeSpan.FromSeconds(2.5));
        // Answers to an earlier burst of the same request would otherwise be counted below.
        line.Inbox.Clear();
        var before = mServer.ServerThreadTime();
        // This request is encoded only to learn its command number and is not sent. An answer's
        // number is one higher, so all requests of a burst must be of one type.
        var first = Msg.Parser.ParseFrom(Envelope.Encode(request(0))).Head.Cmd;
        for (var i = 0; i < burst; i++)
        {
            line.Send(Envelope.Encode(request(i), sequence: mSequence++));
        }

        // Waits for as many answers as requests, so the second reading covers the whole burst.
        // Whatever else the thread does meanwhile is counted too.
        rig.RunUntil(() => line.Commands.Count(command => command == first + 1) == burst);
        return mServer.ServerThreadTime() - before;
    }

    /// <summary>
    /// The first field of this Linux file is the load average over the last minute, shown so that
    /// figures from a busy machine can be told apart.
    /// </summary>
    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
