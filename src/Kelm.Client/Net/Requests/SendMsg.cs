using ProtoPkg;

namespace Kelm.Game;

/// <summary>Builds and sends every request. No builder checks its arguments; the answers arrive in <see cref="RecvMsg"/>.</summary>
public static partial class SendMsg
{
    /// <summary>
    /// Sends a request that the player waits for, behind the mask that its answer closes. When the mask gives up, the
    /// player is told that it failed, and the request is withdrawn.
    /// </summary>
    /// <param name="undo">Undoes the request should it turn out to have been carried out after all (<see cref="Session.Await"/>).</param>
    /// <returns>The request's number, or 0 when it has none.</returns>
    private static ulong Ask(CSBody body, ESessionType session = ESessionType.Game, Func<bool>? undo = null)
    {
        var seq = Tell(body, session);
        NetMgr.Instance.GetSession(session)?.Await(seq, undo);
        Mask(session);
        return seq;
    }

    private static void Mask(ESessionType session)
    {
        // A session that has ended for good answers nothing, and its dialog says so already.
        if (NetMgr.Instance.GetSession(session) is not SessionGame { IsLost: true })
        {
            EventMgr.Instance.Dispatch(EEventType.CreateMask);
        }
    }

    private static ulong Tell(CSBody body, ESessionType session = ESessionType.Game) =>
        NetMgr.Instance.GetSession(session)?.Send(SendUtils.CreateMsg(body)) ?? 0;

    /// <summary>Marks a request that the game made of itself, whose answer its system takes without a word to the player.</summary>
    private static ulong Own(ulong seq)
    {
        MsgHandler.Instance.Own(seq);
        return seq;
    }
}
