using ProtoPkg;

namespace Kelm.Game;

/// <summary>Builds and sends every request. No builder checks its arguments; the answers arrive in <see cref="RecvMsg"/>.</summary>
public static partial class SendMsg
{
    /// <summary>Sends a request that the player waits for, behind the mask that its answer closes.</summary>
    private static void Ask(CSBody body, ESessionType session = ESessionType.Game)
    {
        Tell(body, session);
        // A session that has ended for good answers nothing, and its dialog says so already.
        if (NetMgr.Instance.GetSession(session) is not SessionGame { IsLost: true })
        {
            EventMgr.Instance.Dispatch(EEventType.CreateMask);
        }
    }

    private static void Tell(CSBody body, ESessionType session = ESessionType.Game) =>
        NetMgr.Instance.GetSession(session)?.Send(SendUtils.CreateMsg(body));
}
