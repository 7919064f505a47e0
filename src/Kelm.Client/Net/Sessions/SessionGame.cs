using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the game server, which carries the login and everything of the lobby.</summary>
public sealed class SessionGame() : Session(ESessionType.Game)
{
    private bool mIsSendLogin;

    // Why the connection ended for good, once it has; only a new start of the game connects again.
    private DisconnectReason? mLoss;
    private string? mLossNote;

    // How many of the latest pings wait for their answers, the older forgotten: enough to span the patience for an
    // answer, so that a ping that was only slow still counts when its answer comes.
    private static readonly int ProbesKept =
        (int)(ConnectionRules.AnswerPatience / ConnectionRules.SilenceBeforeLoss) + 1;

    // When the server last answered a request, when it was last asked whether it answers with which ping, and the
    // latest pings.
    private readonly Queue<ulong> mProbes = new();

    // The one ping, numbered anew as each is sent: while the server answers nothing, one goes twice a second.
    private readonly ProtoPkg.Msg mPing = SendUtils.CreateMsg(new() { PingReq = new() });
    private long mAnsweredAt;
    private long mProbedAt;
    private ulong mProbe;

    // Whether the question is the sign-in, which the server has not yet answered.
    private bool mIsSigningIn;

    /// <summary>The connection has ended for good: nothing sent now is answered, and the player is told so.</summary>
    public bool IsLost => mLoss is not null;

    protected override IEnumerable<int> RelinkIntervals => ConnectionRules.GameRelinks;

    // Pings are asked only once the player is signed in to the lobby: before that, as on the name screen, an answer
    // comes only to a request that waits, and with none waiting the restored link is all the word there is.
    protected override bool HearsAnswers => LoginSystem.Instance.IsLogin() || HasUnanswered;

    public override void Init(bool enableSequence)
    {
        base.Init(enableSequence);
        ConnClient.OnRelink += OnRelink;
        ConnClient.OnRelinkSuccess += OnRelinkSuccess;
    }

    public override void Update()
    {
        base.Update();
        if (mLoss is { } reason)
        {
            TellLoss(reason);
            return;
        }

        WatchServer();
    }

    protected override void OnAnswered() => Answered();

    private void Answered()
    {
        (mAnsweredAt, mIsSigningIn) = (Time.Provider.GetTimestamp(), false);
        Judge.Answered();
    }

    // The transport keeps its link alive by itself for a while, even to a server that has hung or gone, and its relinks
    // then wait for minutes: only an answer shows that the server still runs, and bytes that answer nothing show no
    // such thing. Requests that wait while none is answered are questions unanswered; a server that has answered
    // nothing for a moment is asked, with a ping, and asked again while its ping waits, as a ping can be lost on its
    // way in while the server answers all else. Time while the game is still taking in what came counts for nothing,
    // as the answer may be among it. While a link that broke is restored, the network is to blame, and the relinks
    // decide.
    private void WatchServer()
    {
        // A link that broke while a question had long waited broke for the server's silence, and the relinks would
        // wait for minutes more; one that broke while the server still answered broke for the network, which the
        // relinks ride out.
        var isRelinking = ConnClient.IsRelinking();
        if (!IsConnected() || !mIsSendLogin || (isRelinking && Judge.Waited < ConnectionRules.SilenceBeforeLoss))
        {
            Judge.StopAsking();
            return;
        }

        var login = LoginSystem.Instance;
        if (login.IsRecordOverdue())
        {
            login.GiveUpRecord();
            ConnClient.Lose(DisconnectReason.ServerSilent);
            return;
        }

        if (!isRelinking && login.IsLogin() && IsProbeDue())
        {
            Probe();
        }

        Judge.WatchAnswers(
            HasUnanswered,
            ConnClient.IsBehind(),
            mIsSigningIn ? ConnectionRules.SignInPatience : ConnectionRules.AnswerPatience,
            // The host may know more of its own server than the game can: who runs it, when another does.
            () => ConfigMgr.Instance.TellEntranceSilent?.Invoke()
        );
    }

    private bool IsProbeDue()
    {
        var time = Time.Provider;
        return IsUnanswered(mProbe)
            ? time.GetElapsedTime(mProbedAt) >= ConnectionRules.SilenceBeforeLoss
            : time.GetElapsedTime(Math.Max(mAnsweredAt, mProbedAt)) >= ConnectionRules.ProbeAfter;
    }

    private void Probe()
    {
        var time = Time.Provider;
        var unanswered = 0;
        foreach (var probe in mProbes)
        {
            unanswered += IsUnanswered(probe) ? 1 : 0;
        }

        if (unanswered == 1)
        {
            SLogger.Info(
                $"The game server's ping has waited {time.GetElapsedTime(mProbedAt).TotalSeconds:0.0} s; it is asked again."
            );
        }

        mProbedAt = time.GetTimestamp();
        mProbe = Send(mPing);
        mProbes.Enqueue(mProbe);
        while (mProbes.Count > ProbesKept)
        {
            Forget(mProbes.Dequeue());
        }
    }

    protected override void OnConnectSuccess()
    {
        mLoss = null;
        Answered();
        SLogger.Info("OnConnectSuccess.LoginGame");
        Login(isReconnect: false);
    }

    protected override void OnDisconnect(DisconnectReason reason)
    {
        mIsSendLogin = false;
        if (IsConnecting())
        {
            var login = LoginSystem.Instance;
            TraceEventMgr.Instance.TraceLoadingData(
                LoadStepType.ConnectGameFailure,
                (login.GetGameSvrIp(), login.GetGameSvrPort())
            );
        }
        mLoss = reason;
        // The host may know more of its own server than the game can: that it will end and replace it, or who runs it.
        mLossNote = reason == DisconnectReason.ServerSilent ? ConfigMgr.Instance.TellEntranceSilent?.Invoke() : null;
        TellLoss(reason);
        NoteServerRefusal(reason);
    }

    // Kept up while the session is lost: the way out of a battle closes every screen, and would otherwise leave the
    // player in a lobby that no longer answers, with no word of why.
    private void TellLoss(DisconnectReason reason) => Judge.Lose(reason, mLossNote);

    // During an online battle the indicator belongs to the battle's own connection.
    private static void OnRelink(int count, int total)
    {
        if (!MatchBattleSystem.Instance.IsStart)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateNetConnectTips, true);
        }
    }

    // A link restored is no answer: a server may take links and answer nothing on them, and the questions that waited
    // before still wait, sent again below. The first answer that comes takes back any word of silence.
    private void OnRelinkSuccess()
    {
        if (!MatchBattleSystem.Instance.IsStart)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseNetConnectTips);
        }

        if (mIsSendLogin)
        {
            SendAllCachedMsg();
            return;
        }
        SLogger.Info("OnReconnectGameSuccess.LoginGame");
        Login(isReconnect: true);
    }

    private void Login(bool isReconnect)
    {
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.ConnectGameSuccess);
        ClearSequence();
        LoginSystem.Instance.LoginGame(isReconnect);
        (mIsSendLogin, mIsSigningIn) = (true, true);
    }
}
