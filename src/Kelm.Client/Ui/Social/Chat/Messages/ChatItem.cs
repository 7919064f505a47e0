/*
 * Fills one message row from a ChatMsgInfo and keeps that object, which IChatItem compares by
 * identity to find the row again. Init does the whole drawing and ends in UpdateSendState, which
 * can also be called alone when only the sending marks change. The portrait and resend clicks work
 * on the same object, so they see its state at the time of the click.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A player's message in a bubble beside their portrait.</summary>
public sealed class ChatItem : ItemBase<ScriptChatItem>, IChatItem
{
    // A message is held to its length, but breaks of its own would make it as tall as it is long: past these, a break
    // reads as a space.
    private const int MostLineBreaks = 3;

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
        mScript.content.Value = WithFewBreaks(message.ChatContent);
        UpdateSendState((ChatSendState)message.SendState);
    }

    public void UpdateSendState(ChatSendState state)
    {
        // A number outside the enum leaves both marks as they were.
        if (!Enum.IsDefined(state))
        {
            return;
        }

        UIUtils.SetActive(mScript.sendingState, state == ChatSendState.Sending);
        UIUtils.SetActive(mScript.sendFailureState, state == ChatSendState.Failure);
    }

    private static string WithFewBreaks(string text)
    {
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        // Three breaks make four lines, so up to four stay untouched. Five lines a, b, c, d, e
        // become a, b, c and "d e".
        return lines.Length <= MostLineBreaks + 1
            ? text
            : $"{string.Join('\n', lines[..MostLineBreaks])}\n{string.Join(' ', lines[MostLineBreaks..])}";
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
        // Only a failed message goes out again, so a click during sending does nothing.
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
