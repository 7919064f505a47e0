namespace Kelm.LocalServer.Tests;

/// <summary>One connection of a scripted client, with everything that it has received.</summary>
internal sealed class Line : IDisposable
{
    private readonly FlowClient mFlow;
    private readonly Rig mRig;
    private ulong mSequence = 1000;
    private PlayerInfo mRecord = new();

    /// <param name="mayBeRefused">Waits for the server's answer to the connect, not only for a welcome.</param>
    public Line(Rig rig, int port, string address = Server.Address, bool mayBeRefused = false)
    {
        mRig = rig;
        Port = port;
        mFlow = new FlowClient(rig.NetworkOfUser, rig.Time, ConnectionRules.MagicNumber);
        mFlow.RelinkIntervals.AddRange(rig.RelinkIntervals);
        mFlow.Disconnected += reason => Ended = reason;
        mFlow.Relinked += () => Relinks++;
        mFlow.Received += (bytes, _) =>
        {
            if (!IsDeaf)
            {
                Receive(Assert.NotNull(Envelope.Decode(bytes.Span)));
            }
        };
        mFlow.Connect([(address, port)], rig.ConnectTimeout);
        rig.Lines.Add(this);
        rig.RunUntil(() => mFlow.IsConnected || Ended is not null);
        Assert.True(mFlow.IsConnected || mayBeRefused, $"The connect ended: {Ended}.");
    }

    public List<(Head Head, IMessage Body)> Inbox { get; } = [];

    /// <summary>The server's port that it connects to.</summary>
    public int Port { get; }

    public IEnumerable<int> Commands => Inbox.Select(message => message.Head.Cmd);

    public DisconnectReason? Ended { get; private set; }

    /// <summary>How many times a lost link has been restored.</summary>
    public int Relinks { get; private set; }

    /// <summary>Takes what arrives without reading it, as a crowd that spares its own processor does.</summary>
    public bool IsDeaf { get; set; }

    /// <summary>The client's copy of the record, kept current by patches alone.</summary>
    public PlayerInfo Record => mRecord;

    public List<T> All<T>() => [.. Inbox.Select(message => message.Body).OfType<T>()];

    public T Last<T>() => All<T>()[^1];

    /// <summary>Waits for a message of the kind; nothing more comes once the connection has ended, which fails the wait.</summary>
    public T Await<T>()
    {
        mRig.RunUntil(() => All<T>().Count > 0 || Ended is not null);
        Assert.True(All<T>().Count > 0, $"The connection ended before a {typeof(T).Name} came: {Ended}.");
        return Last<T>();
    }

    /// <summary>
    /// Forgets what was received so far, sends a request and waits for its reply. The game server echoes the request's
    /// sequence, by which its reply is told from a late one to an earlier request; the gateway and the battle server
    /// echo none, and answer a connection's requests in turn.
    /// </summary>
    public RetErrorCode Ask(IMessage request)
    {
        var result = AskUnlessEnded(request);
        Assert.True(result is not null, $"The connection ended unanswered: {Ended}.");
        return result.Value;
    }

    /// <summary>As <see cref="Ask"/>, for a connection that may end before its answer: then null.</summary>
    public RetErrorCode? AskUnlessEnded(IMessage request)
    {
        var sequence = ++mSequence;
        var bytes = Envelope.Encode(request, sequence: sequence);
        var reply = Msg.Parser.ParseFrom(bytes).Head.Cmd + 1;
        bool IsReply((Head Head, IMessage Body) message) =>
            message.Head.Cmd == reply && (message.Head.Seq == sequence || message.Head.Seq == 0);
        Inbox.Clear();
        Send(bytes);
        mRig.RunUntil(() => Inbox.Any(IsReply) || Ended is not null);
        return Inbox.Any(IsReply) ? (RetErrorCode)Inbox.Single(IsReply).Head.Ret : null;
    }

    public void Do(IMessage request) => Assert.Equal(RetOk, Ask(request));

    /// <summary>Expects a refusal, and nothing to come with it.</summary>
    public void Refuse(RetErrorCode expected, IMessage request)
    {
        Assert.Equal(expected, Ask(request));
        Assert.Empty(All<UpdatePlayerInfoNtf>());
        Assert.Empty(All<AssetNtf>());
    }

    public void Send(byte[] bytes) => mFlow.Send(bytes);

    /// <summary>Sends a request in its turn of the sequence, without waiting for its reply.</summary>
    public void Post(IMessage request) => Send(Envelope.Encode(request, sequence: ++mSequence));

    public void Update() => mFlow.Update();

    public void Dispose() => mFlow.Close();

    /// <summary>Ends the connection as a client that has fallen behind does, and knows that it has.</summary>
    public void Drop()
    {
        mFlow.Close();
        Ended = DisconnectReason.Self;
    }

    private void Receive((Head Head, IMessage Body) message)
    {
        Inbox.Add(message);
        if (message.Body is PlayerInfoNtf whole)
        {
            mRecord = whole.PlayerInfo.Clone();
        }
        else if (message.Body is UpdatePlayerInfoNtf update)
        {
            Game.GprotosyncAgent.Sync(ref mRecord, update.SyncInfo);
        }
    }
}
