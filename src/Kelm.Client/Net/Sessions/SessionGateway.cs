using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the gateway, which names the game server.</summary>
public sealed class SessionGateway() : Session(ESessionType.Gateway)
{
    protected override IEnumerable<int> RelinkIntervals => ConnectionRules.GatewayRelinks;

    protected override void OnConnectSuccess()
    {
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.ConnectGatewaySuccess);
        LoginSystem.Instance.QueryGameSvrReq();
    }

    public override void Update()
    {
        base.Update();
        // A gateway that took the link and then answers nothing would leave the title offering its button again with no
        // word, and its link alive for good.
        if (IsConnected() && LoginSystem.Instance.GiveUpGatewayAfter(ConnectionRules.SignInPatience))
        {
            SLogger.Warning("The gateway has not named the game server: the sign-in failed.");
            Close();
            EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
            // The host may know more of its own server than the game can: that it will end and replace it.
            Judge.Lose(DisconnectReason.ServerSilent, ConfigMgr.Instance.TellEntranceSilent?.Invoke());
        }
    }

    protected override void OnDisconnect(DisconnectReason reason)
    {
        // A sign-in whose gateway cannot be reached says why, where the title would otherwise offer its button again as
        // if nothing had been tried.
        var isSignInFailed = IsConnecting();
        if (isSignInFailed)
        {
            SLogger.Warning($"The gateway could not be reached ({reason}): the sign-in failed.");
            EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
            Judge.Lose(reason);
        }

        if (NoteServerRefusal(reason))
        {
            return;
        }

        var gateway = LoginSystem.Instance.GetConnectSvr();
        TraceEventMgr.Instance.TraceLoadingData(
            LoadStepType.ConnectGatewayFailure,
            ("ip", gateway?.ip.FirstOrDefault() ?? ""),
            ("port", gateway?.port.FirstOrDefault() ?? 0)
        );
    }
}
