using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the gateway, which names the game server.</summary>
public sealed class SessionGateway() : Session(ESessionType.Gateway)
{
    protected override IEnumerable<int> RelinkIntervals => [1000, 2000, 2000, 2000, 2000];

    protected override void OnConnectSuccess()
    {
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.ConnectGatewaySuccess);
        LoginSystem.Instance.QueryGameSvrReq();
    }

    protected override void OnDisconnect(DisconnectReason reason)
    {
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
