using ProtoPkg;

namespace Kelm.Game;

/// <summary>Logs every failed reply of a server, and tells the player where the error table says so.</summary>
public sealed class ErrorCodeMgr : Singleton<ErrorCodeMgr>
{
    public void Init() => MsgHandler.Instance.RegisterHandleMsgCallBack(OnHandleMsg);

    public void Release() => MsgHandler.Instance.UnregisterHandleMsgCallBack(OnHandleMsg);

    public void OnHandleMsg(CSBody.CsBodyOneofCase cmd, RetErrorCode errorCode)
    {
        if (errorCode == RetErrorCode.RetOk)
        {
            return;
        }

        SLogger.WarningFormat("MsgError:{0}, {1}", cmd, errorCode);
        if (Table.Instance.GetErrorCodeProp((int)errorCode) is { ShowTips: true, TextId.Length: > 0 } row)
        {
            UIUtils.CreateCommonTipsByLanId(row.TextId);
        }
    }
}
