/*
 * Turns the battle connection's success and end into events for other systems to act on, while
 * Session does the sending, receiving and link watching.
 */
using Kelm.Transport;

namespace Kelm.Game;

/// <summary>The session with the battle server, which carries the frames.</summary>
public sealed class SessionBattle() : Session(ESessionType.Battle)
{
    protected override IEnumerable<int> RelinkIntervals => ConnectionRules.BattleRelinks;

    protected override void OnConnectSuccess() =>
        EventMgr.Instance.Dispatch(EEventType.SystemBattleOnConnectBattleReq, false);

    protected override void OnDisconnect(DisconnectReason reason)
    {
        // SessionGame leaves these tips alone while an online battle runs, so its own relink would
        // not close them.
        EventMgr.Instance.Dispatch(EEventType.CloseNetConnectTips);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleDisconnect, (int)reason);
    }
}
