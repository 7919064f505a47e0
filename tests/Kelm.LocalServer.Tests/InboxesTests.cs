using System.Collections.Concurrent;
using System.Diagnostics;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Players that ask one player what she must answer: her team invitations and applications hold no more than the game
/// keeps of her requests, and answering them all costs her nothing. The crowds of a thousand accounts ask a server in a
/// process of its own over its sockets; the few that wait out her intervals, a server on the test's own clock.
/// </summary>
public sealed class InboxesTests : IDisposable
{
    private const int Crowd = 1000;
    private const int Threads = 10;

    // How long a request stays open, as the team options have it, with the server's leeway.
    private const double OfferSeconds = 20;

    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    // The longest list of requests that the game keeps, the friend requests' bound in the tables.
    private static readonly int Requests = Tables.GetSocialOption(SocialOptionType.FriendApplyMaxCount)?.Value ?? 0;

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
        using var rig = Rig.Of(mServer, port);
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
        using (var other = Rig.Of(mServer, port))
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
        using var rig = new Rig(realTables: Tables);
        var hana = rig.SignIn("Hana");
        hana.Do(new CreateTeamReq { MatchType = 1 });
        var uid = hana.Uid();
        var inviters = Enumerable.Range(0, 3).Select(i => rig.SignIn($"Inviter {i}")).ToList();
        inviters.ForEach(inviter => inviter.Do(new CreateTeamReq { MatchType = 1 }));
        var applicants = Enumerable.Range(0, 3).Select(i => rig.SignIn($"Applicant {i}")).ToList();
        hana.Inbox.Clear();

        // The whole of the shorter interval, in which none of them may reach her twice.
        var window = new[] { TeamOptionType.InviteSamePlayerInterval, TeamOptionType.ApplySamePlayerInterval }
            .Select(key => TimeSpan.FromSeconds(Tables.GetTeamOption(key)?.Value ?? 0) - ServerRules.SamePlayerLeeway)
            .Min();
        Assert.True(window > TimeSpan.Zero, "The tables give the team requests no interval.");

        // Each asks again as often as its allowance lets it; her game turns a shielded player down as each arrives.
        var sequence = 1ul << 20;
        var read = 0;
        var refusals = 0;
        bool Answer(long asked)
        {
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
            return hana.Ended is not null || rig.Time.GetElapsedTime(asked) >= TimeSpan.FromMilliseconds(25);
        }

        var since = rig.Time.GetTimestamp();
        while (hana.Ended is null && rig.Time.GetElapsedTime(since) < window)
        {
            inviters.ForEach(inviter =>
                inviter.Send(Envelope.Encode(new InviteToTeamReq { Uid = uid }, sequence: sequence++))
            );
            applicants.ForEach(applicant =>
                applicant.Send(Envelope.Encode(new ApplyJoinTeamReq { Uid = uid }, sequence: sequence++))
            );
            var asked = rig.Time.GetTimestamp();
            rig.RunUntil(() => Answer(asked));
        }

        var took = rig.Time.GetElapsedTime(since).TotalSeconds;
        var figures =
            $"in {took:F1} s of {window.TotalSeconds:F1} she was sent {hana.All<InviteToTeamNtf>().Count} invitations and "
            + $"{hana.All<ApplyJoinTeamNtf>().Count} applications from 6 players she shields, sent {refusals} "
            + $"refusals, and her connection {(hana.Ended is { } why ? $"ended ({why})" : "was kept")}.";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(hana.Ended is null && refusals == inviters.Count + applicants.Count, figures);
    }

    [Fact]
    public void A_crowd_that_holds_every_place_for_invitations_keeps_no_friend_out()
    {
        using var rig = new Rig(realTables: Tables);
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
        rig.Skip(0.2);
        var invited = hana.All<InviteToTeamNtf>().Exists(invitation => invitation.Uid == friend.Uid());
        var joined = hana.Ask(new JoinTeamReq { TeamId = friend.Record.TeamSystemInfo.TeamId, Uid = friend.Uid() });
        var figures =
            $"the crowd's invitations {crowded} of {Requests} RET_OK; her friend's {befriended}, "
            + $"{(invited ? "sent" : "not sent")} to her, and her answer {joined}; one more stranger's {stranger}.";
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
        using var rig = Rig.Of(mServer, port);
        var hana = rig.SignIn("Hana");
        var uid = hana.Uid();

        // Each of the crowd sends 40 a second, under its allowance, with a quarter of a second's worth unanswered at
        // most, each with a text of its own, reading what comes: first signatures of its own, then friend requests to
        // her, then signatures again. Whatever a crowd asks, its first seconds held her up to 1.4 s at worst (load
        // 60-88) and the same requests later 0.07 s, so the first phase is reported and not compared: measured first,
        // friend requests to her looked 4 to 24 times dearer.
        List<string> figures = [];
        List<double> worst = [];
        List<string> failures = [];
        var closed = 0;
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
            var crowd = new Applicants(mServer, port, crowdSize, ask);
            var logged = mServer.Log.Count;
            crowd.Start();
            var signingIn = Stopwatch.GetTimestamp();
            while (!crowd.IsSignedIn && Stopwatch.GetElapsedTime(signingIn) < TimeSpan.FromSeconds(60))
            {
                Read(rig, TimeSpan.FromMilliseconds(10));
            }
            Assert.True(crowd.IsSignedIn, $"{what}: the crowd did not sign in within 60 s.");
            Read(rig, TimeSpan.FromSeconds(1));

            var (since, cpu, patches) = (Stopwatch.GetTimestamp(), mServer.ServerThreadTime(), 0);
            var (from, repliesFrom) = (crowd.Answered, crowd.Replies);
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
            var (busy, told, rate, replies) = (
                (mServer.ServerThreadTime() - cpu) / took,
                (patches + hana.All<UpdatePlayerInfoNtf>().Count) / took.TotalSeconds,
                (crowd.Answered - from) / took.TotalSeconds,
                (crowd.Replies - repliesFrom) / took.TotalSeconds
            );
            // She reads on while the crowd takes what it is still owed, as its friend requests still come to her.
            crowd.Stop();
            while (!crowd.HasGone)
            {
                Read(rig, TimeSpan.FromMilliseconds(10));
            }
            const string closing = "closed a client of the game server: ";
            var closedFor = mServer
                .Log.Skip(logged)
                .Where(line => line.Contains(closing))
                .Select(line => line[(line.IndexOf(closing) + closing.Length)..].TrimEnd('.'))
                .Distinct();
            closed += crowd.Closed;
            failures.AddRange(crowd.Failures.Select(failure => $"{what}: {failure}"));
            waits.Sort();
            worst.Add(waits.Count > 0 ? waits[^1] : double.PositiveInfinity);
            figures.Add(
                $"{what}: {rate:F0} answered RET_OK a second of {replies:F0} answered, she was sent {told:F0} "
                    + $"patches a second, the sessions' thread busy {busy:P0}, her {waits.Count} requests "
                    + $"{Median(waits):F3} s at the median and {worst[^1]:F3} s at worst, "
                    + $"{mServer.ResidentMegabytes()} MB, her connection "
                    + $"{(hana.Ended is { } why ? $"ended ({why})" : "kept")}, the crowd's last answer "
                    + $"{crowd.Owed:F1} s after it stopped, {crowd.Closed} of it closed by the server"
                    + string.Concat(closedFor.Select(reason => $" ({reason})"))
            );
        }

        var report =
            $"load {Load()}: {crowdSize} accounts; "
            + string.Join("; ", figures)
            + $"; {failures.Count} of the crowd failed"
            + string.Concat(failures.Take(5).Select(failure => $"; {failure}"))
            + ".";
        Console.WriteLine(report);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
        Assert.True(
            hana.Ended is null && worst.Skip(1).All(wait => wait < 0.3) && failures.Count == 0 && closed == 0,
            report
        );
    }

    private static double Median(List<double> sorted) => sorted.Count > 0 ? sorted[sorted.Count / 2] : double.NaN;

    private static void Read(Rig rig, TimeSpan span)
    {
        var since = Stopwatch.GetTimestamp();
        do
        {
            rig.Lines.ForEach(line => line.Update());
            Thread.Sleep(5);
        } while (Stopwatch.GetElapsedTime(since) < span);
    }

    private void Ask(
        int port,
        int thread,
        ulong uid,
        ConcurrentBag<(RetErrorCode Invited, RetErrorCode Applied)> answers
    )
    {
        using var rig = Rig.Of(mServer, port);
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

    /// <summary>
    /// One phase of the crowd that applies to her: each of it signs in on a connection of its own and sends at 40 a
    /// second until stopped, then reads what it is still owed before it goes.
    /// </summary>
    private sealed class Applicants
    {
        // A quarter of a second of its requests. The server counts a client that has more of them waiting than its
        // allowance has left as one that sends too fast, however slowly it takes them, and closes it after a few
        // seconds. So a crowd that asks on regardless, faster than it is answered, is closed whole and asks nothing
        // while she is measured: the server answered 200 of them 430-650 requests a second in all on a quiet machine
        // (load 19-27), and 100-165 at load 75-165. This one asks as fast as it is answered, at 40 a second at most.
        private const int MostUnanswered = 10;

        // As long as a crowd's answers may take to come once it stops asking, however far behind it the server is.
        private static readonly TimeSpan OwedWait = TimeSpan.FromSeconds(120);

        private readonly CancellationTokenSource mStop = new();
        private readonly CountdownEvent mReady;
        private readonly List<Thread> mThreads;
        private readonly ConcurrentBag<double> mOwed = [];
        private int mSent;
        private int mAnswered;
        private int mReplies;
        private int mClosed;

        public Applicants(ServerProcess server, int port, int size, Func<int, IMessage> ask)
        {
            mReady = new(size);
            mThreads =
            [
                .. Enumerable
                    .Range(0, size)
                    .Select(i => new Thread(() => KeepAsking(server, port, i, ask)) { IsBackground = true }),
            ];
        }

        /// <summary>
        /// What went wrong on the crowd's threads, each in a line: a failure there must reach the test's thread, as
        /// one that a thread of its own throws ends the whole test process.
        /// </summary>
        public ConcurrentQueue<string> Failures { get; } = new();

        /// <summary>The crowd's requests answered RET_OK so far.</summary>
        public int Answered => Volatile.Read(ref mAnswered);

        /// <summary>The crowd's requests answered so far, whatever the answer.</summary>
        public int Replies => Volatile.Read(ref mReplies);

        /// <summary>How many of the crowd's connections the server closed.</summary>
        public int Closed => Volatile.Read(ref mClosed);

        /// <summary>How long after the stop the last of the crowd's answers came, in seconds.</summary>
        public double Owed => mOwed.IsEmpty ? 0 : mOwed.Max();

        /// <summary>Whether each of the crowd has signed in, or failed to.</summary>
        public bool IsSignedIn => mReady.IsSet;

        public void Start() => mThreads.ForEach(thread => thread.Start());

        /// <summary>
        /// Each of the crowd stops asking, and goes once it has its answers: so the next crowd finds no place held by a
        /// connection whose goodbye still waits behind its requests, while a newcomer on its way in gives way to the
        /// next newcomer.
        /// </summary>
        public void Stop() => mStop.Cancel();

        public bool HasGone => !mThreads.Exists(thread => thread.IsAlive);

        private void KeepAsking(ServerProcess server, int port, int i, Func<int, IMessage> ask)
        {
            var isReady = false;
            try
            {
                using var own = Rig.Of(server, port);
                var (result, line) = SignIn(own, $"account {i}");
                if (result != RetOk)
                {
                    Failures.Enqueue($"account {i} signed in {result}");
                    return;
                }

                mReady.Signal();
                isReady = true;
                var (sequence, asked, replied) = (1ul << 20, 0, 0);
                void Take()
                {
                    var replies = line.Inbox.Count(message => message.Head.Seq != 0);
                    replied += replies;
                    Interlocked.Add(ref mReplies, replies);
                    Interlocked.Add(
                        ref mAnswered,
                        line.Inbox.Count(message => message.Head.Ret == 0 && message.Head.Seq != 0)
                    );
                    line.Inbox.Clear();
                }

                while (!mStop.IsCancellationRequested && line.Ended is null)
                {
                    if (asked - replied < MostUnanswered)
                    {
                        line.Send(Envelope.Encode(ask(Interlocked.Increment(ref mSent)), sequence: sequence++));
                        asked++;
                    }
                    Read(own, TimeSpan.FromMilliseconds(25));
                    Take();
                }

                var stopped = Stopwatch.GetTimestamp();
                while (replied < asked && line.Ended is null && Stopwatch.GetElapsedTime(stopped) < OwedWait)
                {
                    Read(own, TimeSpan.FromMilliseconds(25));
                    Take();
                }
                if (line.Ended is not null)
                {
                    Interlocked.Increment(ref mClosed);
                }
                else if (replied < asked)
                {
                    Failures.Enqueue(
                        $"account {i} had {asked - replied} of its {asked} requests unanswered "
                            + $"{OwedWait.TotalSeconds:0} s after it stopped"
                    );
                }
                mOwed.Add(Stopwatch.GetElapsedTime(stopped).TotalSeconds);
            }
            catch (Exception error)
            {
                Failures.Enqueue($"account {i}: {error.Message.TrimEnd('.')}");
            }
            finally
            {
                if (!isReady)
                {
                    mReady.Signal();
                }
            }
        }

        /// <summary>Signs in, saying how the game connection ended where its login was not answered.</summary>
        private static (RetErrorCode Result, Line Game) SignIn(Rig own, string account)
        {
            try
            {
                return own.Login(account);
            }
            catch (Xunit.Sdk.XunitException error)
            {
                var last = own.Lines.LastOrDefault();
                throw new InvalidOperationException(
                    $"{error.Message.TrimEnd('.')}; its {(last?.Port == own.GatewayPort ? "gateway" : "game")} "
                        + (last?.Ended is { } reason ? $"connection was closed ({reason})" : "connection stayed open"),
                    error
                );
            }
        }
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
