using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>Passes each received message to the handler of its command, and then tells the listeners its result.</summary>
public sealed class MsgHandler : GlobalSingleton<MsgHandler>
{
    private Dictionary<Cmd, Action<Msg>> mHandlers = [];
    private Action<Cmd, RetErrorCode>? mHandleMsgCallBack;

    public void Init() => mHandlers = RecvMsg.Routes.ToDictionary(route => route.Cmd, route => route.Handle);

    /// <summary>The listeners stay.</summary>
    public void Release() => mHandlers.Clear();

    public void RegisterHandleMsgCallBack(Action<Cmd, RetErrorCode> callback) => mHandleMsgCallBack += callback;

    public void UnregisterHandleMsgCallBack(Action<Cmd, RetErrorCode> callback) => mHandleMsgCallBack -= callback;

    public void HandleMsg(Msg msg, ESessionType sessionType)
    {
        var cmd = (Cmd)msg.Head.Cmd;
        if (mHandlers.TryGetValue(cmd, out var handle))
        {
            handle(msg);
        }
        else
        {
            SLogger.WarningFormat("Unhandled msg [{0}][{1}]", sessionType, msg.Head.Cmd);
        }

        mHandleMsgCallBack?.Invoke(cmd, (RetErrorCode)msg.Head.Ret);
    }
}
