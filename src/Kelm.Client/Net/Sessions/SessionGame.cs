using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the game server, which carries the login and everything of the lobby.</summary>
public sealed class SessionGame() : Session(ESessionType.Game)
{
    private bool mIsSendLogin;

    protected override IEnumerable<int> RelinkIntervals => Enumerable.Repeat(2000, 60);

    public override void Init(bool enableSequence)
    {
        base.Init(enableSequence);
        ConnClient.OnRelink += OnRelink;
        ConnClient.OnRelinkSuccess += OnRelinkSuccess;
    }

    protected override void OnConnectSuccess()
    {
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
        EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog, (int)reason);
        NoteServerRefusal(reason);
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
