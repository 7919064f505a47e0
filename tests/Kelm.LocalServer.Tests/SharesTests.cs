namespace Kelm.LocalServer.Tests;

/// <summary>
/// Users of one machine on a server started alone, told apart as the system tells them: one user's crowd holds at most
/// its share of the places and of the sign-ups while another user's players come, and among one user's connections
/// the rules stand as they were.
/// </summary>
public sealed class SharesTests
{
    private const int CrowdUser = 1000;
    private const int OtherUser = 1001;
    private const int Places = ServerRules.Places;
    private const int Room = ServerRules.WaitingSignUps;
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    [Fact]
    public void Another_users_newcomers_sign_up_at_once_beside_a_crowd_that_keeps_the_room_for_sign_ups_full()
    {
        using var rig = new Rig { User = CrowdUser };
        var crowd = new SignUpCrowd(rig, Places + 4);
        crowd.Keep(TimeSpan.FromSeconds(40));

        List<(RetErrorCode? Result, double Seconds, int CrowdWaiting)> tries = [];
        for (var i = 0; i < 12; i++)
        {
            // The room full again just before the newcomer comes, as sign-ups that waited their whole time leave it
            // together.
            crowd.Fill();
            var waiting = crowd.Waiting;
            rig.User = OtherUser;
            var since = rig.Time.GetTimestamp();
            var (result, _) = SignUp(rig, $"newcomer {i}");
            tries.Add((result, rig.Time.GetElapsedTime(since).TotalSeconds, waiting));
            rig.User = CrowdUser;
            crowd.Keep(3 * Second);
        }

        var figures =
            $"crowd made {crowd.SignedUp} accounts, told busy {crowd.Busy}, refused a place {crowd.Full}; newcomers: "
            + string.Join(", ", tries.Select(one => $"{one.Result} in {one.Seconds:F2} s beside {one.CrowdWaiting}"));
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(
            tries.TrueForAll(one => one is { Result: RetOk, Seconds: < 1 } && one.CrowdWaiting >= Room - 6),
            figures
        );
    }

    [Fact]
    public void A_sign_up_that_waits_for_its_turn_keeps_its_connection_however_many_of_the_same_user_come_after_it()
    {
        using var rig = new Rig();
        var crowd = new SignUpCrowd(rig, Places - 1);
        crowd.Keep(TimeSpan.FromSeconds(40));

        var line = new Line(rig, rig.GatewayPort);
        line.Send(Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", "newcomer" }, Channel = 1 }));
        var since = rig.Time.GetTimestamp();
        crowd.Count = 2 * Places;
        var (opened, full) = (crowd.Opened, crowd.Full);
        crowd.Keep(10 * Second, until: () => line.Inbox.Count > 0 || line.Ended is not null);
        var waited = rig.Time.GetElapsedTime(since);

        var answer = line.Inbox.Count > 0 ? (RetErrorCode?)line.Inbox[0].Head.Ret : null;
        var (came, letIn) = (crowd.Opened + crowd.Full - opened - full, crowd.Opened - opened);
        var figures =
            $"answered {answer} after {waited.TotalSeconds:F2} s, ended {line.Ended}; {came} of the crowd came after it,"
            + $" {letIn} let in";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        // Its own turn's answer: signed up, or told busy once it has waited as long as a sign-up may. One that gave its
        // place to the crowd is told busy as soon as the crowd has pushed out those older than it.
        Assert.True(answer == RetOk || answer == RetLoginAuthBusy && waited >= ServerRules.SignUpWait, figures);
        // Meanwhile as many of its own user as the gateway has places came after it, most let in as others left.
        Assert.True(came >= Places, figures);
        Assert.Single(line.Inbox);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newcomer_whose_request_has_come_is_answered_though_a_hello_follows_it_into_a_full_gateway(
        bool isKnown
    )
    {
        // The newcomer is the oldest of the gateway's connections, none of which has asked anything yet, and a hello
        // comes with its request, before the request's turn: before, it gave way to the hello, closed unanswered. Now
        // its request is read first: a sign-up waits as any does, holding its place, and a known account is answered.
        using var rig = new Rig();
        if (isKnown)
        {
            rig.AskGateway("newcomer");
        }
        var newcomer = new Line(rig, rig.GatewayPort);
        var quiet = Enumerable.Range(0, Places - 1).Select(_ => new Line(rig, rig.GatewayPort)).ToList();

        newcomer.Send(Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", "newcomer" }, Channel = 1 }));
        var hello = new Line(rig, rig.GatewayPort, mayBeRefused: true);
        rig.RunUntil(() => newcomer.Inbox.Count > 0 || newcomer.Ended is not null);

        Assert.Equal(RetOk, (RetErrorCode)Assert.Single(newcomer.Inbox).Head.Ret);
        Assert.Null(hello.Ended);
        // The quiet one that gave way to the hello is told once it has waited for a request of its own.
        rig.Skip(ServerRules.RequestWait.TotalSeconds);
        Assert.Equal(isKnown ? 0 : 1, quiet.Count(line => line.Ended is not null));
    }

    [Fact]
    public void Another_users_newcomers_sign_in_beside_a_crowd_of_askers_that_holds_every_place_of_the_game()
    {
        using var rig = new Rig { User = CrowdUser };
        var askers = Enumerable.Range(0, Places).Select(i => rig.SignIn($"asker {i}")).ToList();
        // Well within the idle time, so that every asker keeps its place by asking.
        rig.Skip(ServerRules.PlayerIdle.TotalSeconds / 2);
        askers.ForEach(asker => asker.Send(Envelope.Encode(new QueryMyRankReq { RankType = 1 }, sequence: 5000)));
        rig.Skip(1);

        // The crowd's own newcomer finds every place taken, as ever: none of its askers has kept still.
        Assert.Equal(Kelm.Transport.DisconnectReason.ServerFull, Login(rig, "asker 256").Ended);

        rig.User = OtherUser;
        var newcomers = Enumerable.Range(0, 3).Select(i => rig.SignIn($"newcomer {i}")).ToList();
        rig.Skip(1);
        var gone = askers.Where(asker => asker.Ended is not null).ToList();
        Assert.Equal(3, gone.Count);
        Assert.All(gone, asker => Assert.Contains("share", Assert.Single(asker.All<ServerErrorNtf>()).ErrStr));
        Assert.All(newcomers, newcomer => Assert.Null(newcomer.Ended));

        // Each user holds its share now: the crowd's next newcomer takes none of the other's.
        rig.User = CrowdUser;
        Assert.Equal(Kelm.Transport.DisconnectReason.ServerFull, Login(rig, "asker 257").Ended);
        Assert.All(newcomers, newcomer => Assert.Null(newcomer.Ended));
    }

    private static (RetErrorCode? Result, Line Line) SignUp(Rig rig, string account)
    {
        var line = new Line(rig, rig.GatewayPort, mayBeRefused: true);
        if (line.Ended is null)
        {
            line.Send(Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", account }, Channel = 1 }));
            rig.RunUntil(() => line.Inbox.Count > 0 || line.Ended is not null);
        }
        line.Dispose();
        return (line.Inbox.Count > 0 ? (RetErrorCode)line.Inbox[0].Head.Ret : null, line);
    }

    private static Line Login(Rig rig, string account)
    {
        var (_, way) = rig.AskGateway(account);
        return new Line(rig, way.ConnSvrPort, mayBeRefused: true);
    }

    /// <summary>
    /// Keeps as many sign-ups of new accounts waiting as it can, each on a fresh gateway connection, opening another
    /// whenever one is answered.
    /// </summary>
    private sealed class SignUpCrowd(Rig rig, int count)
    {
        private readonly List<Line> mLines = [];
        private int mNext;

        public int Count { get; set; } = count;

        public int SignedUp { get; private set; }

        public int Busy { get; private set; }

        public int Full { get; private set; }

        public int Opened { get; private set; }

        public int Waiting => mLines.Count(line => line.Inbox.Count == 0 && line.Ended is null);

        /// <summary>Renews for so long on the server's clock, or until the condition given holds.</summary>
        public void Keep(TimeSpan time, Func<bool>? until = null)
        {
            var since = rig.Time.GetTimestamp();
            while (rig.Time.GetElapsedTime(since) < time && until?.Invoke() is not true)
            {
                Renew();
                rig.Skip(0);
            }
        }

        /// <summary>
        /// Renews until the crowd's sign-ups fill the room again, a few times at most: opening each new connection moves
        /// the server's clock, on which more of those that waited their whole time are answered meanwhile, and a place
        /// given up may not be free again at once.
        /// </summary>
        public void Fill()
        {
            for (var round = 0; round < 10 && (round == 0 || Waiting < Room); round++)
            {
                Renew();
            }
        }

        public void Renew()
        {
            foreach (var line in mLines.Where(line => line.Inbox.Count > 0 || line.Ended is not null).ToList())
            {
                SignedUp += line.Inbox.Count(message => message.Head.Ret == (int)RetOk);
                Busy += line.Inbox.Count(message => message.Head.Ret == (int)RetLoginAuthBusy);
                line.Dispose();
                mLines.Remove(line);
                rig.Lines.Remove(line);
            }

            while (mLines.Count < Count)
            {
                var line = new Line(rig, rig.GatewayPort, mayBeRefused: true);
                if (line.Ended is not null)
                {
                    Full++;
                    rig.Lines.Remove(line);
                    return;
                }
                line.Send(
                    Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", $"crowd {mNext++}" }, Channel = 1 })
                );
                mLines.Add(line);
                Opened++;
            }
        }
    }
}
