using Google.Protobuf;
using Kelm.Transport;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>
/// A game server that the test speaks for: the game's own sessions connect to it over a network in memory, and what
/// it sends goes through the game's whole receive path.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly INetwork mOuterNetwork = ConnClient.Network;
    private readonly FlowServer mServer;
    private FlowConnection? mPeer;

    public ScriptedServer()
    {
        var network = new MemoryNetwork(mHost.Clock);
        ConnClient.Network = network;
        mServer = new(network, mHost.Clock, Kelm.LocalServer.Server.PlayerPortRules);
        mServer.Received += (peer, bytes) =>
        {
            mPeer = peer;
            Requests.Add(Msg.Parser.ParseFrom(bytes.Span).CsBody);
        };
        NetMgr.Instance.Init(
            new Line(ESessionType.Gateway),
            new Line(ESessionType.Game),
            new Line(ESessionType.Battle),
            networkLogEnable: false
        );
        Lobby.SetEnableHandler(true);
        Lobby.AsyncConnect("host", mServer.Port);
        Pump();
        Lobby.Send(SendUtils.CreateMsg(new() { PingReq = new() }));
        Pump();
        Requests.Clear();
    }

    /// <summary>Every request that reached the server, in order.</summary>
    public List<CSBody> Requests { get; } = [];

    public bool IsConnected => Lobby.IsConnected();

    private static Session Lobby => NetMgr.Instance.Game!;

    public IEnumerable<T> Heard<T>(Func<CSBody, T?> select)
        where T : class => Requests.Select(select).OfType<T>();

    /// <summary>Sends the body to the game as a message of its own command, and lets the game take it in.</summary>
    public void Send(CSBody body, int result = 0) =>
        Send(
            new Msg
            {
                Head = new() { Cmd = (int)body.CsBodyCase, Ret = result },
                CsBody = body,
            }.ToByteArray()
        );

    /// <summary>Sends the bodies one after the other, as a server that floods the game would.</summary>
    public void SendAll(IEnumerable<CSBody> bodies)
    {
        foreach (var chunk in bodies.Chunk(100))
        {
            foreach (var body in chunk)
            {
                mPeer?.Send(
                    new Msg
                    {
                        Head = new() { Cmd = (int)body.CsBodyCase },
                        CsBody = body,
                    }.ToByteArray()
                );
            }

            Pump();
        }
    }

    public void Send(byte[] message)
    {
        mPeer?.Send(message);
        Pump();
    }

    public void Pump()
    {
        for (var i = 0; i < 3; i++)
        {
            mServer.Update();
            Lobby.Update();
            mHost.Step();
        }
    }

    /// <summary>Lets go of the connection and of what it still keeps to send, so that what is left is the game's.</summary>
    public void Stop()
    {
        mServer.Dispose();
        mPeer = null;
    }

    public void Dispose()
    {
        NetMgr.Instance.Release();
        mServer.Dispose();
        mHost.Dispose();
        ConnClient.Network = mOuterNetwork;
    }

    /// <summary>A session that does nothing of its own on connecting, so that only the test speaks.</summary>
    private sealed class Line(ESessionType type) : Session(type)
    {
        protected override IEnumerable<int> RelinkIntervals => [];

        protected override void OnConnectSuccess() { }

        protected override void OnDisconnect(DisconnectReason reason) { }
    }
}
