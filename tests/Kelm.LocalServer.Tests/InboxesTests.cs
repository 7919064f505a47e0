using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A crowd of accounts, on a server in a process of its own, that asks one player what she must answer: her team
/// invitations and applications hold no more than the game keeps of her requests, and answering them all costs her
/// nothing.
/// </summary>
public sealed class InboxesTests : IDisposable
{
    private const int Crowd = 1000;
    private const int Threads = 10;

    // The longest list of requests that the game keeps, the friend requests' bound in the tables.
    private const int Requests = 50;

    // How long a request stays open, as the team options have it, with the server's leeway.
    private const double OfferSeconds = 20;

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-inboxes-");

    public void Dispose() => mServer.Dispose();

    [Fact(Explicit = true)]
    public void A_crowd_inviting_and_applying_to_one_player_sends_her_no_more_than_the_game_keeps()
    {
        var (model, _) = mServer.ModelRecord();
        ServerProcess.WriteAccounts(mServer.Folder, model, Crowd + 1, (record, i) =>
        {
            record.AccountInfo.Uid = 300_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Crowd {i}";
        });
        var port = mServer.Start();
        using var rig = new Rig(port);
        var hana = rig.SignIn("Hana");
        hana.Do(new CreateTeamReq { MatchType = 1 });
        var uid = hana.Uid();
        var ida = rig.SignIn("Ida");

        // Each of the crowd makes a team of its own, invites her, leaves it and applies to hers, then goes.
        var answers = new ConcurrentBag<(RetErrorCode Invited, RetErrorCode Applied)>();
        var since = Stopwatch.GetTimestamp();
        var crowd = Enumerable
            .Range(0, Threads)
            .Select(t => new Thread(() => Ask(port, t, uid, answers)) { IsBackground = true })
            .ToList();
        crowd.ForEach(thread => thread.Start());
        while (crowd.Exists(thread => thread.IsAlive))
        {
            rig.Lines.ForEach(line => line.Update());
            Thread.Sleep(5);
        }
        var took = Stopwatch.GetElapsedTime(since).TotalSeconds;
        Read(rig, TimeSpan.FromSeconds(0.5));
        var invitations = hana.All<InviteToTeamNtf>();
        var applications = hana.All<ApplyJoinTeamNtf>();
        var bytes = invitations.Sum(note => note.CalculateSize()) + applications.Sum(note => note.CalculateSize());
        var megabytes = mServer.ResidentMegabytes();

        // The game's "refuse all" sends a refusal for each request that it holds, at once.
        var refusals = invitations
            .Select(note => new RejectTeamReq { Uid = note.Uid, RejectReason = 1 })
            .Concat(applications.Select(note => new RejectTeamReq { Uid = note.Uid, RejectReason = 3 }))
            .ToList();
        var sequence = 1ul << 20;
        since = Stopwatch.GetTimestamp();
        refusals.ForEach(refusal => hana.Send(Envelope.Encode(refusal, sequence: sequence++)));
        while (
            hana.Ended is null
            && hana.Commands.Count(command => command == 274) < refusals.Count
            && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(60)
        )
        {
            Read(rig, TimeSpan.FromMilliseconds(10));
        }
        var answered = hana.Commands.Count(command => command == 274);
        var refused = Stopwatch.GetElapsedTime(since).TotalSeconds;

        // One account that invites another player again and again.
        var again = new List<RetErrorCode>();
        using (var other = new Rig(port))
        {
            var pest = other.SignIn($"account {Crowd}");
            pest.Do(new CreateTeamReq { MatchType = 1 });
            for (var i = 0; i < 20; i++)
            {
                again.Add(pest.Ask(new InviteToTeamReq { Uid = ida.Uid() }));
            }
        }
        Read(rig, TimeSpan.FromSeconds(0.5));
        var repeated = ida.All<InviteToTeamNtf>().Count;

        // Her record, as she finds it at her next sign-in.
        var friendRequests = hana.Record.SocialSystemInfo.FriendApplyInfoMap.Count;
        var file = new FileInfo(Path.Combine(mServer.Folder, $"{uid}.player")).Length;
        since = Stopwatch.GetTimestamp();
        var ended = hana.Ended;
        var back = rig.SignIn("Hana");
        var signIn = Stopwatch.GetElapsedTime(since).TotalSeconds;
        var sent = back.Last<PlayerInfoNtf>().CalculateSize();

        var windows = 1 + (int)(took / OfferSeconds);
        var figures =
            $"load {Load()}: {Crowd} accounts in {took:F1} s; invitations answered RET_OK "
            + $"{answers.Count(answer => answer.Invited == RetOk)}, applications "
            + $"{answers.Count(answer => answer.Applied == RetOk)}; she was sent {invitations.Count} invitations and "
            + $"{applications.Count} applications ({bytes:N0} B); server {megabytes} MB; her {refusals.Count} "
            + $"refusals: {answered} answered in {refused:F1} s, her connection "
            + $"{(ended is { } reason ? $"ended ({reason})" : "kept")}; one account inviting another 20 times: "
            + $"{again.Count(answer => answer == RetOk)} RET_OK, {repeated} sent to the other; her friend requests "
            + $"{friendRequests}, her record {file:N0} B, "
            + $"her sign-in {signIn:F2} s with a record of {sent:N0} B.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(
            invitations.Count <= Requests * windows
                && applications.Count <= Requests * windows
                && ended is null
                && answered == refusals.Count
                && repeated == 1
                && friendRequests <= Requests,
            figures
        );
    }

    [Fact]
    public void Players_she_shields_wait_out_the_interval_however_soon_her_game_turns_them_down()
    {
        var port = mServer.Start();
        using var rig = new Rig(port);
        var hana = rig.SignIn("Hana");
        hana.Do(new CreateTeamReq { MatchType = 1 });
        var uid = hana.Uid();
        var inviters = Enumerable.Range(0, 3).Select(i => rig.SignIn($"Inviter {i}")).ToList();
        inviters.ForEach(inviter => inviter.Do(new CreateTeamReq { MatchType = 1 }));
        var applicants = Enumerable.Range(0, 3).Select(i => rig.SignIn($"Applicant {i}")).ToList();
        hana.Inbox.Clear();

        // Each asks again as often as its allowance lets it; her game turns a shielded player down as each arrives.
        var sequence = 1ul << 20;
        var read = 0;
        var refusals = 0;
        var since = Stopwatch.GetTimestamp();
        var lastAsked = since;
        while (hana.Ended is null && Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(10))
        {
            if (Stopwatch.GetElapsedTime(lastAsked) >= TimeSpan.FromMilliseconds(25))
            {
                lastAsked = Stopwatch.GetTimestamp();
                inviters.ForEach(inviter =>
                    inviter.Send(Envelope.Encode(new InviteToTeamReq { Uid = uid }, sequence: sequence++))
                );
                applicants.ForEach(applicant =>
                    applicant.Send(Envelope.Encode(new ApplyJoinTeamReq { Uid = uid }, sequence: sequence++))
                );
            }

            rig.Lines.ForEach(line => line.Update());
            for (; read < hana.Inbox.Count; read++)
            {
                var (from, reason) = hana.Inbox[read].Body switch
                {
                    InviteToTeamNtf invitation => (invitation.Uid, RejectTeamType.InviteShield),
                    ApplyJoinTeamNtf application => (application.Uid, RejectTeamType.ApplyShield),
                    _ => (0ul, RejectTeamType.Invalid),
                };
                if (from != 0)
                {
                    refusals++;
                    hana.Send(
                        Envelope.Encode(
                            new RejectTeamReq { Uid = from, RejectReason = (int)reason },
                            sequence: sequence++
                        )
                    );
                }
            }
            Thread.Sleep(1);
        }

        var took = Stopwatch.GetElapsedTime(since).TotalSeconds;
        var figures =
            $"load {Load()}: in {took:F1} s she was sent {hana.All<InviteToTeamNtf>().Count} invitations and "
            + $"{hana.All<ApplyJoinTeamNtf>().Count} applications from 6 players she shields, sent {refusals} "
            + $"refusals, and her connection {(hana.Ended is { } why ? $"ended ({why})" : "was kept")}.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(hana.Ended is null && refusals == inviters.Count + applicants.Count, figures);
    }

    [Fact]
    public void A_crowd_that_holds_every_place_for_invitations_keeps_no_friend_out()
    {
        var port = mServer.Start();
        using var rig = new Rig(port);
        var hana = rig.SignIn("Hana");
        var friend = rig.SignIn("Friend");
        friend.Do(new ApplyFriendReq { Uid = hana.Uid() });
        hana.Do(new OpFriendApplyReq { Type = (int)FriendApplyOpType.Accept, Uid = { friend.Uid() } });
        var crowd = Enumerable.Range(0, Requests + 1).Select(i => rig.SignIn($"Crowd {i}")).ToList();
        RetErrorCode Invite(Line inviter)
        {
            inviter.Do(new CreateTeamReq { MatchType = 1 });
            return inviter.Ask(new InviteToTeamReq { Uid = hana.Uid() });
        }

        // Each of the crowd stays inside the bound and keeps still; her friend asks last, and she accepts him.
        var crowded = crowd[..Requests].Select(Invite).Count(answer => answer == RetOk);
        var befriended = Invite(friend);
        var stranger = Invite(crowd[^1]);
        Read(rig, TimeSpan.FromSeconds(0.2));
        var invited = hana.All<InviteToTeamNtf>().Exists(invitation => invitation.Uid == friend.Uid());
        var joined = hana.Ask(new JoinTeamReq { TeamId = friend.Record.TeamSystemInfo.TeamId, Uid = friend.Uid() });
        var figures =
            $"load {Load()}: the crowd's invitations {crowded} of {Requests} RET_OK; her friend's {befriended}, "
            + $"{(invited ? "sent" : "not sent")} to her, and her answer {joined}; one more stranger's {stranger}.";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(
            crowded == Requests
                && befriended == RetOk
                && invited
                && joined == RetOk
                && stranger == RetSecondReqCountOverflowTps,
            figures
        );
    }

    [Fact(Explicit = true)]
    public void A_crowd_applying_to_her_again_and_again_costs_her_what_it_costs_when_it_changes_its_own_records()
    {
        const int crowdSize = 200;
        const double seconds = 10;
        var (model, _) = mServer.ModelRecord();
        ServerProcess.WriteAccounts(mServer.Folder, model, crowdSize, (record, i) =>
        {
            record.AccountInfo.Uid = 300_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Crowd {i}";
        });
        var port = mServer.Start();
        using var rig = new Rig(port);
        var hana = rig.SignIn("Hana");
        var uid = hana.Uid();

        // Each of the crowd sends 40 a second, under its allowance, each with a text of its own, reading what comes:
        // first signatures of its own, then friend requests to her, then signatures again. Whatever a crowd asks, its
        // first seconds held her up to 1.4 s at worst (load 60-88) and the same requests later 0.07 s, so the first
        // phase is reported and not compared: measured first, friend requests to her looked 4 to 24 times dearer.
        List<string> figures = [];
        List<double> worst = [];
        var asks = new Func<int, IMessage>[]
        {
            n => new EditSignatureReq { Signature = $"{n}" },
            n => new ApplyFriendReq { Uid = uid, Comment = $"{n} {new string('x', 130)}" },
            n => new EditSignatureReq { Signature = $"{n}" },
        };
        var phases = new[]
        {
            "the crowd's first seconds, signatures",
            "friend requests to her",
            "signatures of their own",
        };
        foreach (var (ask, what) in asks.Zip(phases))
        {
            var stop = new CancellationTokenSource();
            var ready = new CountdownEvent(crowdSize);
            var (sent, answered) = (0, 0);
            var crowd = Enumerable
                .Range(0, crowdSize)
                .Select(i => new Thread(() =>
                {
                    using var own = new Rig(port);
                    var line = own.Login($"account {i}").Game;
                    ready.Signal();
                    var sequence = 1ul << 20;
                    while (!stop.IsCancellationRequested)
                    {
                        line.Send(Envelope.Encode(ask(Interlocked.Increment(ref sent)), sequence: sequence++));
                        Read(own, TimeSpan.FromMilliseconds(25));
                        var replies = line.Inbox.Count(message => message.Head.Ret == 0 && message.Head.Seq != 0);
                        Interlocked.Add(ref answered, replies);
                        line.Inbox.Clear();
                    }
                })
                {
                    IsBackground = true,
                })
                .ToList();
            crowd.ForEach(thread => thread.Start());
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken));
            Read(rig, TimeSpan.FromSeconds(1));

            var (since, cpu, patches, from) = (Stopwatch.GetTimestamp(), mServer.ServerThreadTime(), 0, answered);
            List<double> waits = [];
            while (Stopwatch.GetElapsedTime(since).TotalSeconds < seconds && hana.Ended is null)
            {
                // Each ask forgets what came before it.
                patches += hana.All<UpdatePlayerInfoNtf>().Count;
                var asked = Stopwatch.GetTimestamp();
                hana.Do(new QueryMyRankReq { RankType = 1 });
                waits.Add(Stopwatch.GetElapsedTime(asked).TotalSeconds);
                Read(rig, TimeSpan.FromSeconds(0.1));
            }
            var took = Stopwatch.GetElapsedTime(since);
            var (busy, told, rate) = (
                (mServer.ServerThreadTime() - cpu) / took,
                (patches + hana.All<UpdatePlayerInfoNtf>().Count) / took.TotalSeconds,
                (answered - from) / took.TotalSeconds
            );
            stop.Cancel();
            crowd.ForEach(thread => thread.Join());
            waits.Sort();
            worst.Add(waits[^1]);
            figures.Add(
                $"{what}: {rate:F0} answered a second, she was sent {told:F0} patches a second, the sessions' thread busy "
                    + $"{busy:P0}, her requests {waits[waits.Count / 2]:F3} s at the median and {waits[^1]:F3} s at worst, "
                    + $"{mServer.ResidentMegabytes()} MB, her connection {(hana.Ended is { } why ? $"ended ({why})" : "kept")}"
            );
        }

        var report = $"load {Load()}: {crowdSize} accounts; " + string.Join("; ", figures) + ".";
        Console.WriteLine(report);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
        Assert.True(hana.Ended is null && worst.Skip(1).All(wait => wait < 0.3), report);
    }

    private static void Read(Rig rig, TimeSpan span)
    {
        var since = Stopwatch.GetTimestamp();
        do
        {
            rig.Lines.ForEach(line => line.Update());
            Thread.Sleep(5);
        } while (Stopwatch.GetElapsedTime(since) < span);
    }

    private static void Ask(
        int port,
        int thread,
        ulong uid,
        ConcurrentBag<(RetErrorCode Invited, RetErrorCode Applied)> answers
    )
    {
        using var rig = new Rig(port);
        for (var i = thread; i < Crowd; i += Threads)
        {
            using var line = rig.SignIn($"account {i}");
            line.Do(new CreateTeamReq { MatchType = 1 });
            var invited = line.Ask(new InviteToTeamReq { Uid = uid });
            line.Do(new LeaveTeamReq());
            answers.Add((invited, line.Ask(new ApplyJoinTeamReq { Uid = uid })));
            line.Ask(
                new ApplyFriendReq { Uid = uid, Comment = new string('x', (int)CommonDef_Chat.ChatContentLimitLength) }
            );
        }
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
