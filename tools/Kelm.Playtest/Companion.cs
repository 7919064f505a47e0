using Google.Protobuf;
using Kelm.LocalServer;
using Kelm.Transport;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Playtest;

/// <summary>Another player on the server in memory, who speaks the protocol and has no screens.</summary>
public sealed class Companion
{
    private readonly GameDriver mGame;
    private readonly FlowClient mLobby;
    private readonly List<(ProtoPkg.Head Head, IMessage Body)> mInbox = [];
    private ulong mSequence;

    /// <summary>Signs in to a new account. The client must have signed in, for the two to be of one build.</summary>
    public Companion(GameDriver game, string name)
    {
        (mGame, Name) = (game, name);
        var gateway = Connect(game.Local.Server.GatewayPort);
        Ask(gateway, new QueryGameSvrReq { AuthParam = { "key", name }, Channel = 1 });
        var way = Take<QueryGameSvrRsp>();
        mLobby = Connect(way.ConnSvrPort);
        Ask(mLobby, new LoginReq { GsToken = way.GsToken, FightCheckNum = GameUtil.GetFightCheckNumber() });
        Do(new CreateRoleReq { Nickname = name });
        Uid = Take<PlayerInfoNtf>().PlayerInfo.AccountInfo.Uid;
    }

    public string Name { get; }

    public ulong Uid { get; }

    /// <summary>Sends a request and expects it to succeed.</summary>
    public void Do(IMessage request) => Do(mLobby, request);

    /// <summary>Waits out the server's pause between two messages, then sends one.</summary>
    public void Say(ChatType channel, string text, ulong to = 0)
    {
        mGame.Wait(ChatSystem.SendChatCD);
        Do(
            new ChatSendReq
            {
                ChatType = (int)channel,
                TargetUid = to,
                ChatContent = text,
            }
        );
    }

    /// <summary>Waits for a message, and removes it from those received.</summary>
    public T Take<T>(Func<T, bool>? isWanted = null)
        where T : class, IMessage
    {
        var found = mGame.WaitFor(
            () => mInbox.Select(message => message.Body).OfType<T>().FirstOrDefault(isWanted ?? (_ => true)),
            $"{Name} to receive a {typeof(T).Name}"
        );
        mInbox.RemoveAll(message => ReferenceEquals(message.Body, found));
        return found;
    }

    /// <summary>Enters the match that was found, and then stands still in it.</summary>
    public void JoinBattle()
    {
        var match = Take<MakeMatchNtf>().MatchInfo;
        var battle = Connect(match.Port);
        Do(
            battle,
            new ConnectBattleReq
            {
                Uid = Uid,
                BattleHandle = match.BattleHandle,
                FighterHandle = match.FighterHandle,
                BattleKey = match.BattleKey,
            }
        );
        Do(battle, new ReportLoadingReq { LoadingValue = 100 });
    }

    public void SignOut() => mLobby.Close();

    private FlowClient Connect(int port)
    {
        var flow = new FlowClient(mGame.Local.Network, mGame.Local.Clock, ConnectionRules.MagicNumber);
        flow.Received += (bytes, _) => Receive(bytes.Span);
        flow.Connect([(Server.Address, port)], TimeSpan.FromSeconds(GameDriver.Patience));
        mGame.Local.Guests.Add(flow);
        mGame.WaitUntil(() => flow.IsConnected, $"{Name} to connect");
        return flow;
    }

    private void Do(FlowClient flow, IMessage request) =>
        mGame.ExpectEqual(RetErrorCode.RetOk, Ask(flow, request), $"the answer to {Name}'s {request.Descriptor.Name}");

    private RetErrorCode Ask(FlowClient flow, IMessage request)
    {
        var bytes = Envelope.Encode(request, sequence: ++mSequence);
        var (reply, known) = (Msg.Parser.ParseFrom(bytes).Head.Cmd + 1, mInbox.Count);
        flow.Send(bytes);
        return (RetErrorCode)
            mGame
                .WaitFor(
                    () => mInbox.Skip(known).Select(message => message.Head).FirstOrDefault(head => head.Cmd == reply),
                    $"the answer to {Name}'s {request.Descriptor.Name}"
                )
                .Ret;
    }

    private void Receive(ReadOnlySpan<byte> bytes)
    {
        if (Envelope.Decode(bytes) is { Body: not BattleFrameNtf } message)
        {
            mInbox.Add(message);
        }
    }
}
