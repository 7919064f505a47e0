/*
 * Switches the private panel between two states. The list is a separate view, opened and closed by
 * CreateChatPrivate and CloseChatPrivate, which gets this panel's rect and OnClickChatPrivateItem
 * as its click callback. A click opens the messages and shows the peer's header, at once for a
 * known friend or after a query otherwise. While mUid is not 0, the timer keeps asking for fresh
 * friend statuses.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Either the list of private conversations, or one of them under its peer's name.</summary>
public sealed class ChatPrivateChannel : ChatChannel<ScriptChatPrivateChannel>
{
    private readonly BriefQueries mQueries = new();
    private readonly RepeatingTimer mStatusTimer = new();

    /// <summary>The friend whose status is followed; 0 when there is none.</summary>
    private ulong mUid;

    public override void Open()
    {
        base.Open();
        SetToChatPrivateList();
    }

    public override void Close()
    {
        // A pending answer would show a header and start the timer on a hidden panel, so queries
        // are dropped first.
        mQueries.Abandon();
        mStatusTimer.Stop();
        EventMgr.Instance.Dispatch(EEventType.CloseChatPrivate);
        base.Close();
    }

    public void OnClickChatPrivateItem(ulong uid)
    {
        mQueries.Abandon();
        OpenContent(ChatType.Private, uid);
        mUid = uid;
        if (Player.SocialSystem?.GetFriendInfo(uid) is { } friend)
        {
            SetToChatPrivateStatus(friend);
            return;
        }
        SLogger.ErrorFormat("Friend BriefInfo is null, uid = {0}", uid);
        // This puts mUid back to 0, so for a peer outside the friend list the answer fills the
        // header but no status is followed.
        SetToChatPrivateList();
        mQueries.Ask([uid], QueryBriefType.Social, SetToChatPrivateStatusCallBack);
    }

    public void UpdateFriendStatus()
    {
        if (mUid == 0)
        {
            return;
        }

        if (Player.SocialSystem?.GetFriendInfo(mUid) is { } friend)
        {
            ShowPresence(friend);
        }
        else
        {
            SLogger.ErrorFormat("BriefInfo is null, uid = {0}", mUid);
        }
    }

    protected override void OnBind() => Listen(mScript.btnClose, LeaveConversation);

    private void LeaveConversation()
    {
        ReleaseContent();
        SetToChatPrivateList();
    }

    private void SetToChatPrivateList()
    {
        mUid = 0;
        mStatusTimer.Stop();
        ShowHeader(LanMgr.Instance.GetText("chat_friend"), isConversation: false);
        EventMgr.Instance.Dispatch(EEventType.CreateChatPrivate, mScript.Rect, (Action<ulong>)OnClickChatPrivateItem);
    }

    private void SetToChatPrivateStatusCallBack(List<BriefInfo> infos)
    {
        // An empty answer leaves the list on show.
        if (infos is [var peer, ..])
        {
            SetToChatPrivateStatus(peer);
        }
    }

    private void SetToChatPrivateStatus(BriefInfo peer)
    {
        ShowHeader(peer.PlayerInfo?.RoleInfo?.Nickname, isConversation: true);
        ShowPresence(peer);
        // The list closes only once a header is ready to replace it.
        EventMgr.Instance.Dispatch(EEventType.CloseChatPrivate);
        // Asked once here so that the first refresh does not wait for the interval.
        UpdatePlayerInfo();
        mStatusTimer.Start(SocialOptions.Seconds(TeamOptionType.AutoUpdateStatusInterval), UpdatePlayerInfo);
    }

    private void UpdatePlayerInfo()
    {
        if (mUid != 0)
        {
            Player.SocialSystem?.UpdateFriendStatusBriefInfoByTick();
        }
    }

    private void ShowHeader(string? title, bool isConversation)
    {
        mScript.textTitle.Value = title;
        UIUtils.SetActive(mScript.btnClose, isConversation);
        UIUtils.SetActive(mScript.rectStatusNode, isConversation);
    }

    private void ShowPresence(BriefInfo peer) =>
        PlayerDisplay.ShowPresence(peer, mScript.rectStatusOnline, mScript.rectStatusBusy, mScript.rectStatusOffline);
}
