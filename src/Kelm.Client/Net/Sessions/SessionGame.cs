using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the game server, which carries the login and everything of the lobby.</summary>
public sealed class SessionGame() : Session(ESessionType.Game)
{
    private bool mIsSendLogin;

    // Why the connection ended for good, once it has; only a new start of the game connects again.
    private DisconnectReason? mLoss;

    /// <summary>The connection has ended for good: nothing sent now is answered, and the player is told so.</summary>
    public bool IsLost => mLoss is not null;

    protected override IEnumerable<int> RelinkIntervals => Enumerable.Repeat(2000, 60);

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
        }
    }

    protected override void OnConnectSuccess()
    {
        mLoss = null;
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
        TellLoss(reason);
        NoteServerRefusal(reason);
    }

    // Kept up while the session is lost: the way out of a battle closes every screen, and would otherwise leave the
    // player in a lobby that no longer answers, with no word of why.
    private static void TellLoss(DisconnectReason reason)
    {
        if (!UIMgr.Instance.IsShowing(EViewType.ViewNetConnectDialog))
        {
            EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog, (int)reason);
        }
    }

    // During an online battle the indicator belongs to the battle's own connection.
    private static void OnRelink(int count, int total)
    {
        if (!MatchBattleSystem.Instance.IsStart)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateNetConnectTips, true);
        }
    }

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
        mIsSendLogin = true;
    }
}
