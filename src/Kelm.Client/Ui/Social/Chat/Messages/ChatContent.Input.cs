/*
 * Covers the input half of the chat content. Init calls InitInput to restore the draft and bind
 * the controls; Enter and the send button both end in Send, which checks the text, the peer and
 * the cooldown before passing the message to the chat system. GetInputStr hands the text back so
 * that the channel can keep it as a draft.
 */
using ProtoComm;

namespace Kelm.Game;

// Writing and sending, and the panel of expressions below the input.
public sealed partial class ChatContent
{
    private readonly ChatExpression mChatExpression = new();

    public string GetInputStr() => mScript.inputField.Value;

    public void UpdateSendChatBtnEnable(bool isEnable) => mScript.btnSend.Interactable = isEnable;

    public void OpenExpression() => RaiseExpression(mScript.faceRect.Size.Y);

    public void CloseExpression() => RaiseExpression(0);

    private static void Trace(string area) => TraceEventMgr.Instance.TraceClickData(ClickPageType.Chat, area);

    private static void OnClickFace()
    {
        Trace(ClickAreaType.BtnChatEmoji);
        UIUtils.CreateCommonTipsByLanId("common_under_development");
    }

    private void InitInput(string draft)
    {
        mScript.inputField.CharacterLimit = (int)CommonDef_Chat.ChatContentLimitLength;
        mScript.inputField.Value = draft;
        Monitor(mScript.inputField.SceneObject).onDown += (_, _) => Trace(ClickAreaType.BtnChatInput);
        Listen(mScript.inputField.Submitted, _ => OnEnter());
        Listen(mScript.btnSend, Send);
        Listen(mScript.btnFace, OnClickFace);
        mChatExpression.Init(mViewBase, mScript.faceContent);
        UpdateSendChatBtnEnable(true);
    }

    private void OnEnter()
    {
        // Enter does not pass through the button, so the button's state is checked here too.
        if (mScript.btnSend.Interactable)
        {
            Send();
        }

        mScript.inputField.Focus();
    }

    private void Send()
    {
        if (GetInputStr() is not { Length: > 0 } text || Player.ChatSystem is not { } chat)
        {
            return;
        }

        if (mChatType == ChatType.Private && IsPeerOffline())
        {
            UIUtils.CreateCommonTipsByLanId("chat_send_failure_taget_offline");
        }
        else if (chat.GetSendChatLeftCD() > 0)
        {
            UIUtils.CreateCommonTipsByLanId("chat_send_chat_in_cd");
        }
        else
        {
            chat.ChatSendReq(mChatType, mTargetUid, text);
            // Cleared only once the request is made; a refused message stays in the field.
            mScript.inputField.Value = "";
        }
    }

    private bool IsPeerOffline()
    {
        var peer = Player.SocialSystem?.GetFriendInfo(mTargetUid);
        if (peer is null)
        {
            SLogger.ErrorFormat("briefInfo is null.uid:{0}", mTargetUid);
        }

        // An unknown peer gives null, which is not equal to Invalid, so the message is still
        // tried.
        return peer?.Status == (int)PlayerStatus.Invalid;
    }

    /// <summary>
    /// With a panel 300 high, height 300 lifts the lower edge of the messages by 300 and puts the
    /// panel at 0; height 0 gives the messages the space back and moves the panel to -300.
    /// </summary>
    private void RaiseExpression(float height)
    {
        mScript.contentRect.OffsetMin = mScript.contentRect.OffsetMin with { Y = height };
        mScript.faceRect.AnchoredPosition = new(0, height - mScript.faceRect.Size.Y);
    }
}
