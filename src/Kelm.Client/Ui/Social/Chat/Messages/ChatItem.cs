using ProtoComm;

namespace Kelm.Game;

/// <summary>A player's message in a bubble beside their portrait.</summary>
public sealed class ChatItem : ItemBase<ScriptChatItem>, IChatItem
{
    public ChatMsgInfo? ChatInfo { get; private set; }

    public void Init(ChatMsgInfo message)
    {
        ChatInfo = message;
        Listen(mScript.btnDetail, () => ShowSender(message));
        Listen(mScript.btnResend, () => Resend(message));
        mScript.nickName.Value = message.SrcRoleInfo?.Nickname;
        if (message.SrcRoleInfo is { } role)
        {
            SetSprite(mScript.icon, UIUtils.GetPortraitPath(role.PortraitId));
            PlayerDisplay.ShowGender(role, mScript.imgGenderMale, mScript.imgGenderFemale, mScript.imgGenderSecret);
        }
        SetSprite(mScript.rankIcon, UIUtils.GetRankGradeIcon(message.RankGradeId));
        mScript.content.Value = message.ChatContent;
        UpdateSendState((ChatSendState)message.SendState);
    }

    public void UpdateSendState(ChatSendState state)
    {
        if (!Enum.IsDefined(state))
        {
            return;
        }

        UIUtils.SetActive(mScript.sendingState, state == ChatSendState.Sending);
        UIUtils.SetActive(mScript.sendFailureState, state == ChatSendState.Failure);
    }

    private static void ShowSender(ChatMsgInfo message)
    {
        if (message.SrcUid != PlayerSystem.Instance.GetUID())
        {
            EventMgr.Instance.Dispatch(EEventType.OpenPlayerDetailsMenu, message.SrcUid);
        }
    }

    private static void Resend(ChatMsgInfo message)
    {
        if (message.SendState != (int)ChatSendState.Failure || PlayerSystem.Instance.ChatSystem is not { } chat)
        {
            return;
        }

        if (chat.GetSendChatLeftCD() > 0)
        {
            UIUtils.CreateCommonTipsByLanId("chat_send_chat_in_cd");
        }
        else
        {
            chat.ChatResendReq(message, message.TargetUid);
        }
    }
}
