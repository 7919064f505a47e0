/*
 * Sends chat messages and matches the server's answers to them. A text is moderated, sent, shown
 * at once as a local copy in the sending state, and queued. ChatSendRsp takes the oldest queued
 * copy for each answer and marks it failed, removes it, or enters it again as delivered. This
 * works only while the queue keeps the order in which requests were sent. Changes of the language
 * channel are limited here as well.
 */
using ProtoComm;

namespace Kelm.Game;

public sealed partial class ChatSystem
{
    /// <summary>Seconds between two messages.</summary>
    public const int SendChatCD = 1;
    private const int ChangeLanguageSeconds = 300;

    // The server's answers name no message: each belongs to the oldest one still waiting.
    private readonly Queue<ChatMsgInfo> mSendingChatInfos = [];
    /// <summary>
    /// Null until the first message is sent, which leaves no wait.
    /// </summary>
    private double? mSendChatTimeStamp;
    private double? mSetChatLanguageTimeStamp;
    private bool mIsReleased;

    /// <summary>
    /// Elapsed time is cut to whole seconds: 0.6 seconds after sending, 1 is left, and after 1.2
    /// seconds 0.
    /// </summary>
    public int GetSendChatLeftCD() =>
        mSendChatTimeStamp is { } sent ? Math.Max(0, SendChatCD - (int)(Utils.GetUnixTimeStamp() - sent)) : 0;

    /// <summary>Moderates and sends a text. When moderation fails, the text goes out as it was typed.</summary>
    public void ChatSendReq(ChatType chatType, ulong targetUid, string chatContent)
    {
        // Taken before moderation, so the wait counts from the player's request and not from the
        // moderator's answer.
        mSendChatTimeStamp = Utils.GetUnixTimeStamp();
        if (ConfigMgr.Instance.TextShieldUseAsync)
        {
            SendWhenModerated(chatType, targetUid, chatContent);
        }
        else
        {
            Send(
                chatType,
                targetUid,
                TextShieldMgr.Instance.GetShieldText(chatContent, out var moderated) ? moderated : chatContent
            );
        }
    }

    /// <summary>
    /// The message is already in the log, so no new copy is made; it only returns to the sending
    /// state and joins the end of the queue for its new answer. Its text goes out as stored,
    /// without another moderation.
    /// </summary>
    public void ChatResendReq(ChatMsgInfo chatInfo, ulong targetUid)
    {
        SendMsg.ChatSendReq(chatInfo.ChatType, targetUid, chatInfo.ChatContent);
        mSendChatTimeStamp = Utils.GetUnixTimeStamp();
        SetSendState(chatInfo, ChatSendState.Sending);
        mSendingChatInfos.Enqueue(chatInfo);
    }

    public void ChatSendRsp(int errorCode)
    {
        if (errorCode == (int)RetErrorCode.RetChatPrivateChatTargetOffline)
        {
            UIUtils.CreateCommonTipsByLanId("chat_send_failure_taget_offline");
        }

        // An answer with nothing waiting has no message to change.
        if (!mSendingChatInfos.TryDequeue(out var message))
        {
            return;
        }

        if (errorCode != 0)
        {
            SetSendState(message, ChatSendState.Failure);
            return;
        }
        // The server echoes a public message to its sender, but not a private one.
        RemoveChatInfo(message);
        if (message.ChatType != (int)ChatType.Private)
        {
            return;
        }

        // A private message takes the time of the answer and goes through ChatMsgNtf again, now
        // without a sending state.
        message.Timestamp = (long)Utils.GetUnixTimeStamp();
        message.SendState = (int)ChatSendState.None;
        ChatMsgNtf(message);
    }

    /// <summary>Asks to be moved to another language's channel.</summary>
    public void SetLanguageId(int lanId)
    {
        if (Record?.RoleInfo?.ChatLanguageId == lanId)
        {
            return;
        }

        // Before the first request the stamp is null, and a comparison with null is false, so the
        // request passes. After 200 seconds another is refused, after 301 it is sent.
        if (Utils.GetUnixTimeStamp() - mSetChatLanguageTimeStamp <= ChangeLanguageSeconds)
        {
            RefuseLanguageChange();
            return;
        }
        SendMsg.SetChatLanguageIdReq(lanId);
        mSetChatLanguageTimeStamp = Utils.GetUnixTimeStamp();
    }

    public void SetChatLanguageIdRsp(int ret)
    {
        if (ret == 0)
        {
            // The lines kept so far came from the channel the player has just left.
            ClearChatInfo(ChatType.Language);
        }
        else if (ret == (int)RetErrorCode.RetChatSetLanguageIdTooOften)
        {
            RefuseLanguageChange();
        }
    }

    private async void SendWhenModerated(ChatType chatType, ulong targetUid, string text)
    {
        Events.Dispatch(EEventType.UpdateSendChatBtnEnable, false);
        var moderated = await TextShieldMgr.Instance.GetShieldTextAsync(text);
        Events.Dispatch(EEventType.UpdateSendChatBtnEnable, true);
        // The system may have been released during the wait; the text is then dropped.
        if (!mIsReleased)
        {
            Send(chatType, targetUid, moderated);
        }
    }

    private void Send(ChatType chatType, ulong targetUid, string text)
    {
        SendMsg.ChatSendReq((int)chatType, targetUid, text);
        var rank = Record?.FightDataInfo?.RankGradeInfo;
        var ownCopy = new ChatMsgInfo
        {
            ChatType = (int)chatType,
            Timestamp = (long)Utils.GetUnixTimeStamp(),
            SrcUid = Player.GetUID(),
            SrcRoleInfo = Record?.RoleInfo,
            RankGradeId = rank?.CurRankGradeId ?? 0,
            RankGradeExp = rank?.CurRankGradeExp ?? 0,
            ChatContent = text,
            TargetUid = targetUid,
            SendState = (int)ChatSendState.Sending,
        };
        ChatMsgNtf(ownCopy);
        // Queued in the same order as the requests go out, since an answer is matched by position
        // alone. ChatSendRsp later changes and removes the message through this entry.
        mSendingChatInfos.Enqueue(ownCopy);
    }

    private static void SetSendState(ChatMsgInfo message, ChatSendState state)
    {
        message.SendState = (int)state;
        Post(EEventType.UpdateChatInfoSendState, message);
    }

    /// <summary>
    /// Serves both the limit kept here and the server's own refusal.
    /// </summary>
    private static void RefuseLanguageChange()
    {
        UIUtils.CreateCommonTipsByLanId("chat_change_language_id_in_cd");
        Events.Dispatch(EEventType.UpdateChatLanguage);
    }
}
