using Google.Protobuf;
using Kelm.Transport;
using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>The client's end of the conversation with one server: envelopes out, and envelopes in to their handlers.</summary>
public abstract class Session(ESessionType sessionType)
{
    private readonly SessionSequence mSequence = new();

    // The requests that the player waits for behind the mask, with what undoes each should it be carried out late.
    private readonly List<(ulong Seq, Func<bool>? Undo)> mAwaited = [];
    private bool mEnableSequence;
    private bool mEnableHandler = true;
    private bool mEnableBattleUdp;

    public ESessionType SessionType => sessionType;
    public ConnClient ConnClient { get; } = new();

    /// <summary>Whether the player is told that this connection is held up or has ended, and when no longer.</summary>
    public ConnectionJudge Judge { get; } = new(sessionType);

    /// <summary>The commands that may come first while the handlers are switched off; one of them switches them on.</summary>
    public List<Cmd> FirstValidMsgTypeId { get; } = [];

    /// <summary>How long each attempt to restore a lost link may take, in milliseconds.</summary>
    protected abstract IEnumerable<int> RelinkIntervals { get; }

    /// <summary>Whether the session's server is asked something, so that an answer to come shows it working.</summary>
    protected virtual bool HearsAnswers => false;

    public virtual void Init(bool enableSequence)
    {
        mEnableSequence = enableSequence;
        ConnClient.Init(SessionType.ToString(), ConnectionRules.MagicNumber, RelinkIntervals);
        ConnClient.OnReceive += Receive;
        ConnClient.OnConnectSuccess += OnConnectSuccess;
        ConnClient.OnDisconnect += OnDisconnect;
    }

    public void Release()
    {
        ConnClient.Release();
        ClearSequence();
    }

    public virtual void Update()
    {
        ConnClient.Update();
        Judge.WatchLink(ConnClient.IsRelinking(), HearsAnswers);
    }

    public void SetEnableHandler(bool enable) => mEnableHandler = enable;

    public void SetEnableBattleUdp(bool enable) => mEnableBattleUdp = enable;

    public void ClearIPAddr() => ConnClient.ClearIPAddr();

    public void AddIPAddr(string ip, int port) => ConnClient.AddIPAddr(ip, port);

    public void SetFastUDPIPAddr(string ip, int port) => ConnClient.SetFastUDPIPAddr(ip, port);

    public void AsyncMultiIPConnect() => ConnClient.AsyncMultiIPConnect();

    public void AsyncConnect(string ip, int port) => ConnClient.AsyncConnect(ip, port);

    public bool IsConnected() => ConnClient.IsConnected();

    public bool IsConnecting() => ConnClient.IsConnecting();

    public void Close() => ConnClient.Close();

    /// <summary>Whether a numbered request waits for its reply.</summary>
    protected bool HasUnanswered => mSequence.GetAllCachedMsg().Count > 0;

    /// <summary>Forgets the unanswered requests; the numbers keep rising.</summary>
    public void ClearSequence() => mSequence.ClearAllCachedMsg();

    /// <summary>Whether the request of this number still waits for its reply.</summary>
    protected bool IsUnanswered(ulong seq) => mSequence.IsCached(seq);

    /// <summary>Gives up waiting for the reply to a request that is not worth sending again, nor undoing.</summary>
    protected void Forget(ulong seq) => mSequence.RemoveCachedMsg(seq);

    /// <summary>A numbered request is kept until it is answered; any other is dropped while there is no connection.</summary>
    /// <returns>The request's number, or 0 when it has none.</returns>
    public ulong Send(Msg msg)
    {
        if (!mEnableSequence && !IsConnected())
        {
            return 0;
        }

        msg.Head.Seq = mEnableSequence ? mSequence.GetSequence() : 0;
        var bytes = new byte[msg.CalculateSize()];
        msg.WriteTo(bytes);
        if (mEnableSequence)
        {
            mSequence.SetSequence(bytes);
        }

        if ((Cmd)msg.Head.Cmd is not (Cmd.CsStartCmd or Cmd.ProcBattleReq or Cmd.PingReq) and var cmd)
        {
            Log(cmd);
        }

        SendImpl(bytes);
        return msg.Head.Seq;
    }

    /// <summary>Marks a request as one that the player waits for, until its reply comes or the wait gives up.</summary>
    /// <param name="undo">
    /// Undoes the request should it turn out, after the wait gave up, to have been carried out: it says whether it did
    /// so, and is tried when the wait gives up, when a reply says so, and at <see cref="UndoWithdrawn"/>, until it does.
    /// </param>
    public void Await(ulong seq, Func<bool>? undo = null)
    {
        if (seq == 0)
        {
            return;
        }

        mAwaited.RemoveAll(awaited => !mSequence.IsCached(awaited.Seq));
        mAwaited.Add((seq, undo));
    }

    /// <summary>
    /// Withdraws every request that the player still waits for, once told that it failed: it is never sent again, and
    /// a reply that comes for it all the same is set aside, its undo tried when it says that it was carried out.
    /// </summary>
    public void WithdrawAwaited()
    {
        foreach (var (seq, undo) in mAwaited.Where(awaited => mSequence.IsCached(awaited.Seq)))
        {
            SLogger.InfoFormat("Withdrawn unanswered request {0} of {1}", seq, SessionType);
            mSequence.Withdraw(seq, undo);
            mSequence.TryUndo(seq);
        }

        mAwaited.Clear();
    }

    /// <summary>
    /// Undoes a withdrawn request that the server shows to have carried out all the same, unless that was done already.
    /// </summary>
    /// <returns>Whether it was undone now.</returns>
    public bool UndoWithdrawn(ulong seq) => seq != 0 && mSequence.TryUndo(seq);

    /// <summary>A reply has come to a request of this session, in time or after it was withdrawn.</summary>
    protected virtual void OnAnswered() { }

    protected abstract void OnConnectSuccess();

    protected abstract void OnDisconnect(DisconnectReason reason);

    protected void SendAllCachedMsg()
    {
        var unanswered = mSequence.GetAllCachedMsg();
        foreach (var bytes in unanswered)
        {
            SendImpl(bytes);
        }

        SLogger.InfoFormat("SendAllCachedMsg. count:{0}, session_type:{1}", unanswered.Count, SessionType);
    }

    /// <summary>Logs an end that the server chose, and says whether it was one.</summary>
    protected bool NoteServerRefusal(DisconnectReason reason)
    {
        var isRefusal = reason is DisconnectReason.ServerFull or DisconnectReason.ServerClose;
        if (isRefusal)
        {
            SLogger.Info($"{reason} {SessionType}Session.");
        }

        return isRefusal;
    }

    private void SendImpl(byte[] bytes)
    {
        var result = mEnableBattleUdp
            ? ConnClient.SendUdpMsg(bytes, bytes.Length)
            : ConnClient.SendMsg(bytes, bytes.Length);
        if (result != 0)
        {
            SLogger.WarningFormat(
                "SendError session:{0} ret:{1} use {2}",
                SessionType,
                result,
                mEnableBattleUdp ? "udp" : "kcp"
            );
        }
    }

    private void Receive(byte[] buffer, int length, long time)
    {
        Msg msg;
        try
        {
            // The gate decides by the head alone, so a body that cannot be read is never parsed before it opens.
            var cmd = PatchReader.ReadHead(buffer, length).Cmd;
            if (!Admits((Cmd)cmd))
            {
                return;
            }

            msg = PatchReader.Read(buffer, length, cmd);
        }
        catch (Exception error) when (error is InvalidProtocolBufferException or FormatException)
        {
            // The transport hands over whole messages as they were sent, so bytes that are none come from a server at
            // fault; what it sends next would be no better.
            SLogger.Error(
                $"The {SessionType.ToString().ToLowerInvariant()} server sent {length} bytes that are not a message ({error.Message}); the connection is ended."
            );
            ConnClient.Lose(DisconnectReason.BadMessage);
            return;
        }
        catch (PatchPastBoundException error)
        {
            // More work in one message than the game does of one: the player signs in again for the whole record.
            SLogger.Error(
                $"The {SessionType.ToString().ToLowerInvariant()} server sent {error.Message}; the connection is ended."
            );
            ConnClient.Lose(DisconnectReason.ServerTooFast);
            return;
        }

        try
        {
            if (msg.Head is not { } head)
            {
                return;
            }

            if (head.Seq != 0 && mSequence.TakeWithdrawn(head.Seq, out var undo))
            {
                OnAnswered();
                SLogger.InfoFormat(
                    "The reply to withdrawn request {0} came late: [{1}][{2}]",
                    head.Seq,
                    SessionType,
                    (Cmd)head.Cmd
                );
                if (head.Ret == 0)
                {
                    undo?.Invoke();
                }

                return;
            }

            if (head.Seq != 0 && mSequence.IsCached(head.Seq))
            {
                OnAnswered();
            }

            if (
                head.Ret == 0
                && (Cmd)head.Cmd is not (Cmd.BattleFrameNtf or Cmd.ProcBattleRsp or Cmd.PingRsp) and var logged
            )
            {
                Log(logged);
            }

            ServerGate.Admit(msg);
            MsgHandler.Instance.HandleMsg(msg, SessionType);
            mSequence.RemoveCachedMsg(head.Seq);
        }
        catch (Exception error)
        {
            SLogger.Error(error.Message);
            SLogger.Error($"{error.StackTrace}");
        }
    }

    private bool Admits(Cmd cmd)
    {
        mEnableHandler = mEnableHandler || FirstValidMsgTypeId.Contains(cmd);
        if (!mEnableHandler)
        {
            SLogger.ErrorFormat("wrong first message:{0}", cmd);
        }

        return mEnableHandler;
    }

    private void Log(Cmd cmd) => SLogger.DebugFormat("[{0}][{1}]", SessionType, cmd);
}
