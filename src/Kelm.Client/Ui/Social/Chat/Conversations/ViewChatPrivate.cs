/*
 * Lists the friends to chat with, inside the transform that the opening event brings. OnCreateData
 * stores the click callback, asks for the friends and starts a status timer; rows are built in
 * ShowFriends, when AddFriend brings the list. mChatPrivateItems holds one row per uid, so later
 * events reach the right row without a rebuild. OnCloseData stops the timer and drops the rows and
 * the callback.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Every friend with the last thing said, inside the private channel while no conversation is open.</summary>
public sealed class ViewChatPrivate()
    : EmbeddedView<ScriptChatPrivate>(EEventType.CreateChatPrivate, EEventType.CloseChatPrivate)
{
    private readonly Dictionary<ulong, ChatPrivateItem> mChatPrivateItems = [];
    private readonly RepeatingTimer mStatusTimer = new();
    private Action<ulong>? mClickPrivateItem;

    private static PlayerSystem Player => PlayerSystem.Instance;

    public override void OnInstall()
    {
        base.OnInstall();
        Shows(EEventType.AddFriend, e => ShowFriends(e.object1 as List<BriefInfo> ?? []));
        Shows(EEventType.UpdateFriendStauts, _ => UpdateStatus());
        Shows(EEventType.AddChatInfo, OnAddChatInfo);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        MoveInto(e.object1 as Transform);
        mClickPrivateItem = e.ulongAction1;
        // A first guess from the count alone, until ShowFriends decides by the list itself; a
        // missing social system shows the no-friend node.
        ShowList(Player.SocialSystem?.GetTotalFriendCount() > 0);
        Player.SocialSystem?.GetFriendsInfo();
        mStatusTimer.Start(SocialOptions.Seconds(SocialOptionType.AutoUpdateFriendStatusInterval), () =>
            Player.SocialSystem?.UpdateFriendStatusBriefInfoByTick()
        );
    }

    protected override void OnCloseData()
    {
        mStatusTimer.Stop();
        mChatPrivateItems.ReleaseAll();
        mClickPrivateItem = null;
    }

    private void ShowFriends(List<BriefInfo> friends)
    {
        mChatPrivateItems.ReleaseAll();
        ShowList(friends.Count > 0);
        // Rows need the callback, which OnCloseData sets to null.
        if (mClickPrivateItem is null)
        {
            return;
        }

        // The latest conversation first, then the newest friend.
        var uids = friends
            .Select(friend => friend.Uid)
            .OfType<ulong>()
            .Distinct()
            .OrderByDescending(uid => Player.ChatSystem?.GetLastChatInfo(ChatType.Private, uid)?.Timestamp)
            .ThenByDescending(uid => Player.SocialSystem?.GetAddFriendTimeStamp(uid));
        // Null and repeated uids are gone by now, and a missing timestamp sorts last: 500, none
        // and 900 come out as 900, 500, none.
        foreach (var uid in uids)
        {
            if (CreateItem<ChatPrivateItem>(ESubItemType.ChatPrivateItem, mScript.rectChatContent) is not { } item)
            {
                continue;
            }

            item.Init(uid, friends.First(friend => friend.Uid == uid), mClickPrivateItem);
            mChatPrivateItems[uid] = item;
        }
    }

    private void UpdateStatus()
    {
        foreach (var item in mChatPrivateItems.Values)
        {
            item.UpdateStatus();
        }
    }

    private void OnAddChatInfo(CoreEvent e)
    {
        if (e.int1 != (int)ChatType.Private || !mChatPrivateItems.TryGetValue(e.ulong1, out var item))
        {
            return;
        }

        // Moving the row to the top keeps the latest conversation first without sorting again.
        item.GetRect().SetAsFirstSibling();
        item.UpdateMsgInfo();
    }

    private void ShowList(bool isShown)
    {
        UIUtils.SetActive(mScript.rectFriendNode, isShown);
        UIUtils.SetActive(mScript.rectNoFriendNode, !isShown);
    }
}
