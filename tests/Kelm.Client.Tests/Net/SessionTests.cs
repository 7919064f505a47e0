/*
 * Drives a client session against an in-memory server that shares its clock, to pin down how the
 * session numbers, keeps and resends requests, filters early messages, and marks its connection
 * state. The constructor connects the session, and nothing moves after that unless a test pumps
 * the server, the session and the host in turn. Arriving requests leave their sequence numbers in
 * one list and their sender in mPeer, while handled messages leave their commands in another. A
 * test must therefore send a request before it answers, since answers go through mPeer.
 */
using Google.Protobuf;
using Kelm.Transport;
using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Client.Tests;

public sealed class SessionTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly MemoryNetwork mNetwork;
    private readonly FlowServer mServer;
    private readonly PlainSession mSession = new();
    private readonly List<ulong> mRequests = [];
    private readonly List<Cmd> mHeard = [];
    private FlowConnection? mPeer;

    public SessionTests()
    {
        // The network is static state of ConnClient, so it is replaced before the session
        // connects; the server listens on this same instance, which is how the two meet.
        ConnClient.Network = mNetwork = new(mHost.Clock);
        mServer = new(mNetwork, mHost.Clock, Kelm.LocalServer.Server.PlayerPortRules);
        mServer.Received += (peer, bytes) =>
        {
            mPeer = peer;
            mRequests.Add(Msg.Parser.ParseFrom(bytes.Span).Head.Seq);
        };
        MsgHandler.Instance.RegisterHandleMsgCallBack(Hear);
        mSession.Init(enableSequence: true);
        mSession.AsyncConnect("host", mServer.Port);
        Pump();
    }

    public void Dispose()
    {
        // The handler registry is a singleton that outlives the test, so a callback left in it
        // would go on feeding this instance's list during later tests.
        MsgHandler.Instance.UnregisterHandleMsgCallBack(Hear);
        mHost.Dispose();
    }

    [Fact]
    public void Only_unanswered_requests_are_sent_again_and_in_their_order()
    {
        Request(times: 4);
        var first = mRequests[0];
        // Four requests hold first to first + 3. This reply settles first + 1 alone, the
        // notification with number 0 settles none, and the later request takes first + 4, which
        // leaves four to resend.
        Answer(Cmd.PingRsp, first + 1);
        Answer(Cmd.ServerTimeNtf, 0);
        Request(times: 1);
        mRequests.Clear();

        mSession.Resend();
        Pump();

        Assert.Equal([first, first + 2, first + 3, first + 4], mRequests);
    }

    [Fact]
    public void The_requests_kept_to_send_again_are_bounded_by_giving_up_the_oldest()
    {
        const int Sent = 3 * SessionSequence.MaxSequenceCount;
        Request(times: Sent);
        // One pump may not carry this many requests, and clearing the list before the last has
        // arrived would mix first sends with resends.
        PumpUntil(() => mRequests.Count == Sent);
        var first = mRequests[0];
        mRequests.Clear();

        mSession.Resend();
        PumpUntil(() => mRequests.Count >= SessionSequence.MaxSequenceCount);

        var kept = (int)SessionSequence.MaxSequenceCount;
        // The newest requests survive, in order: with a bound of 10, 30 would be sent and offsets
        // 20 to 29 would come again.
        Assert.Equal(Enumerable.Range(Sent - kept, kept).Select(offset => first + (ulong)offset), mRequests);
    }

    [Fact]
    public void Nothing_is_handled_before_an_opening_message()
    {
        mSession.SetEnableHandler(false);
        mSession.FirstValidMsgTypeId.Add(Cmd.LoginRsp);
        Request(times: 1);

        // The ping reply comes before the opening LoginRsp and is dropped; LoginRsp itself is
        // handled and opens the way for AssetNtf.
        Array.ForEach([Cmd.PingRsp, Cmd.LoginRsp, Cmd.AssetNtf], cmd => Answer(cmd, 0));

        Assert.Equal([Cmd.LoginRsp, Cmd.AssetNtf], mHeard);
    }

    [Fact]
    public void A_message_before_the_opening_one_is_judged_by_its_head_even_when_its_body_is_unreadable()
    {
        mSession.SetEnableHandler(false);
        mSession.FirstValidMsgTypeId.Add(Cmd.LoginRsp);
        Request(times: 1);
        using var log = new ErrorRecorder();

        // A body field that claims more bytes than follow it.
        var head = new Msg { Head = new() { Cmd = (int)Cmd.PingRsp } }.ToByteArray();
        // 0x12 announces a length-delimited field 2 and 0x7F a length of 127, but a single byte
        // follows, so parsing the whole message fails while the head before it stays readable.
        mPeer?.Send([.. head, 0x12, 0x7F, 0x01]);
        Pump();

        Assert.Equal(["[error]wrong first message:PingRsp"], log.Errors);
        Assert.Empty(mHeard);
    }

    [Fact]
    public void A_connect_that_fails_at_once_does_not_block_the_next()
    {
        mSession.Close();
        mSession.AsyncMultiIPConnect();
        Pump();
        Assert.False(mSession.IsConnecting());

        mSession.AsyncConnect("host", mServer.Port);
        Pump();
        Assert.True(mSession.IsConnected());
    }

    [Fact]
    public void A_released_session_ends_its_connection_at_once_and_then_refuses_everything()
    {
        var closed = 0;
        mServer.Closed += _ => closed++;

        mSession.Release();
        Pump();

        Assert.Equal(1, closed);
        var bridge = mSession.ConnClient;
        Assert.Equal(
            (-1, -1, -1, 0, false),
            (
                bridge.SendMsg([1], 1),
                bridge.Update(),
                bridge.AsyncMultiIPConnect(),
                bridge.GetRTT(),
                bridge.IsConnected()
            )
        );
    }

    [Fact]
    public void A_connect_made_as_a_working_connection_ends_stays_marked_until_it_is_done()
    {
        Request(times: 1);
        var ended = false;
        mSession.ConnClient.OnDisconnect += _ =>
        {
            ended = true;
            mSession.AsyncConnect("host", mServer.Port);
        };

        mPeer?.Close();
        // Stepping one round at a time stops right after the disconnect; a full Pump runs three
        // rounds and could finish the new connect before its mark is checked.
        for (var i = 0; i < 10 && !ended; i++)
        {
            mServer.Update();
            mSession.Update();
            mHost.Step();
        }

        Assert.True(ended && mSession.IsConnecting());
        Pump();
        Assert.True(mSession.IsConnected() && !mSession.IsConnecting());
    }

    [Fact]
    public void Every_reply_and_notification_that_can_come_has_one_handler()
    {
        Cmd[] neverAwaited = [Cmd.LogoutRsp, Cmd.GetPlayerSystemInfoRsp, Cmd.UpdatePlayerInfoRsp];
        var incoming = Enum.GetValues<Cmd>().Where(cmd => $"{cmd}".EndsWith("Rsp") || $"{cmd}".EndsWith("Ntf"));

        // Except also removes duplicates from the expected side but the routes keep theirs, so a
        // command routed twice fails here just as a missing one does.
        Assert.Equal(incoming.Except(neverAwaited).Order(), RecvMsg.Routes.Select(route => route.Cmd).Order());
    }

    private void Hear(Cmd cmd, RetErrorCode result) => mHeard.Add(cmd);

    private void Request(int times)
    {
        for (var i = 0; i < times; i++)
        {
            mSession.Send(SendUtils.CreateMsg(new() { PingReq = new() }));
        }

        Pump();
    }

    private void Answer(Cmd cmd, ulong seq)
    {
        mPeer?.Send(
            new Msg
            {
                Head = new() { Cmd = (int)cmd, Seq = seq },
            }.ToByteArray()
        );
        Pump();
    }

    /// <summary>
    /// Gives up quietly after 100 pumps, so the caller's own assertion has to catch a condition
    /// that was never met.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++)
        {
            Pump();
        }
    }

    private void Pump()
    {
        for (var i = 0; i < 3; i++)
        {
            mServer.Update();
            mSession.Update();
            mHost.Step();
        }
    }

    private sealed class PlainSession() : Session(ESessionType.Game)
    {
        /// <summary>
        /// With no relink intervals and empty connection callbacks, the session resends only when a
        /// test calls Resend.
        /// </summary>
        protected override IEnumerable<int> RelinkIntervals => [];

        public void Resend() => SendAllCachedMsg();

        protected override void OnConnectSuccess() { }

        protected override void OnDisconnect(DisconnectReason reason) { }
    }
}
