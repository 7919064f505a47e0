using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>Passes each received message to the handler of its command, and then tells the listeners its result.</summary>
public sealed class MsgHandler : GlobalSingleton<MsgHandler>
{
    // The requests that the game sends of itself, as many as are remembered: their systems take the replies, and the
    // player is told nothing of a refusal, which would speak of a request she never made.
    private const int OwnMemory = 64;

    private readonly HashSet<ulong> mOwn = [];
    private readonly Queue<ulong> mOwnOrder = new();
    private Dictionary<Cmd, Action<Msg>> mHandlers = [];
    private Action<Cmd, RetErrorCode>? mHandleMsgCallBack;

    public void Init() => mHandlers = RecvMsg.Routes.ToDictionary(route => route.Cmd, route => route.Handle);

    /// <summary>The listeners stay.</summary>
    public void Release() => mHandlers.Clear();

    public void RegisterHandleMsgCallBack(Action<Cmd, RetErrorCode> callback) => mHandleMsgCallBack += callback;

    public void UnregisterHandleMsgCallBack(Action<Cmd, RetErrorCode> callback) => mHandleMsgCallBack -= callback;

    /// <summary>Marks a request that the game sent of itself: its reply goes to its handler and to no listener.</summary>
    public void Own(ulong seq)
    {
        if (seq == 0 || !mOwn.Add(seq))
        {
            return;
        }

        mOwnOrder.Enqueue(seq);
        if (mOwnOrder.Count > OwnMemory)
        {
            mOwn.Remove(mOwnOrder.Dequeue());
        }
    }

    /// <summary>Whether the message replies to a request that the game sent of itself.</summary>
    public bool IsOwn(Msg msg) => msg.Head.Seq != 0 && mOwn.Contains(msg.Head.Seq);

    public void HandleMsg(Msg msg, ESessionType sessionType)
    {
        var cmd = (Cmd)msg.Head.Cmd;
        var isOwn = IsOwn(msg);
        if (mHandlers.TryGetValue(cmd, out var handle))
        {
            handle(msg);
        }
        else
        {
            SLogger.WarningFormat("Unhandled msg [{0}][{1}]", sessionType, msg.Head.Cmd);
        }

        if (isOwn)
        {
            mOwn.Remove(msg.Head.Seq);
            if (msg.Head.Ret != 0)
            {
                SLogger.InfoFormat(
                    "The game's own request {0} was refused: {1}, {2}",
                    msg.Head.Seq,
                    cmd,
                    (RetErrorCode)msg.Head.Ret
                );
            }

            return;
        }

        mHandleMsgCallBack?.Invoke(cmd, (RetErrorCode)msg.Head.Ret);
    }
}
