/*
 * Fills one row of the private conversation list. Init binds the click and draws the friend once;
 * afterwards the owner calls UpdateMsgInfo when a message arrives and UpdateStatus when statuses
 * change, and both read their data again by mUid.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A friend, the last message exchanged with them, and how many are unread.</summary>
public sealed class ChatPrivateItem : ItemBase<ScriptChatPrivateItem>
{
    private ulong mUid;

    public void Init(ulong uid, BriefInfo friend, Action<ulong> clickCallBack)
    {
        mUid = uid;
        // Bound before the profile is read, so a friend without one still opens a conversation
        // when clicked.
        Listen(mScript.btnBg, () => clickCallBack(uid));
        if (!PlayerDisplay.TryRead(friend.PlayerInfo, out var role, out var rank))
        {
            return;
        }

        SetSprite(mScript.imgPortrait, UIUtils.GetPortraitPath(role.PortraitId));
        SetSprite(mScript.imgRankIcon, UIUtils.GetRankGradeIcon(rank.CurRankGradeId));
        PlayerDisplay.ShowGender(role, mScript.imgGenderMale, mScript.imgGenderFemale, mScript.imgGenderSecret);
        mScript.textNickname.Value = role.Nickname;
        UpdateMsgInfo();
        ShowPresence(friend);
    }

    public void UpdateMsgInfo()
    {
        if (PlayerSystem.Instance.ChatSystem is not { } chat)
        {
            return;
        }

        mScript.textUnreadMsg.Value = chat.GetUnreadCountStr(ChatType.Private, mUid);
        UIUtils.SetActive(mScript.rectUnreadMsgNode, chat.GetUnreadCount(ChatType.Private, mUid) > 0);

        var last = chat.GetLastChatInfo(ChatType.Private, mUid);
        // Without a last message, both the excerpt and its time are hidden rather than left with
        // old text.
        UIUtils.SetActive(mScript.textRecentMsg, last is not null);
        UIUtils.SetActive(mScript.textRecentMsgTime, last is not null);
        if (last is null)
        {
            return;
        }

        PlayerDisplay.ShowExcerpt(mScript.textRecentMsg, last.ChatContent);
        mScript.textRecentMsgTime.Value = chat.GetChatTimeStr(last.Timestamp);
    }

    public void UpdateStatus()
    {
        // Someone no longer found among the friends keeps the presence shown last.
        if (PlayerSystem.Instance.SocialSystem?.GetFriendInfo(mUid) is { } friend)
        {
            ShowPresence(friend);
        }
    }

    private void ShowPresence(BriefInfo friend) =>
        PlayerDisplay.ShowPresence(friend, mScript.rectStatusOnline, mScript.rectStatusBusy, mScript.rectStatusOffline);
}
