/*
 * Runs the friend popup: three tabs, the badge for waiting applications and the friend rows.
 * UpdateFriendItems drops the rows and calls GetFriendsInfo, and rows are made only when the
 * AddFriend event brings records to OnAddFriend. While the popup is open, a timer prompts the
 * social system to update statuses, and the status event makes the rows reread them. mFriendItems
 * holds the rows by uid until the popup closes.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The player's friends, those online first, and the ways to find more.</summary>
public sealed class ViewFriend() : SocialPopup<ScriptFriend>(EEventType.CreateFriend, EEventType.CloseFriend)
{
    private static readonly Color TabOnColor = Color.FromRgb(0x595A72);
    private static readonly Color TabOffColor = Color.FromRgb(0xF1F2FF);

    private readonly Dictionary<ulong, FriendItem> mFriendItems = [];
    private readonly RepeatingTimer mStatusTimer = new();

    /// <summary>
    /// The order of the members is the sort order, since the tuple from SortKey compares its group
    /// first.
    /// </summary>
    private enum Group
    {
        Online,
        Undecided,
        Offline,
        Incomplete,
    }

    /// <summary>Those online by score, then those offline by how lately they left.</summary>
    public static int ComparerFriendInfo(BriefInfo x, BriefInfo y) => SortKey(x).CompareTo(SortKey(y));

    public override void OnInstall()
    {
        base.OnInstall();
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        Shows(EEventType.UpdateFriendInfo, _ => UpdateFriendItems());
        Shows(EEventType.UpdateFriendApplyRedPoint, _ => UpdateApplyRedPoint());
        Shows(EEventType.UpdateFriendStauts, _ => UpdateStatus());
        Shows(EEventType.AddFriend, OnAddFriend);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnFindFriend, ClickAreaType.BtnFriendSearch, () =>
            Events.Dispatch(EEventType.CreateFindFriend)
        );
        Listen(mScript.btnFriendApply, ClickAreaType.BtnFriendApplyList, () =>
            Events.Dispatch(EEventType.CreateFriendApply)
        );
        BindTab(mScript.togFriend, mScript.TextTogFriend, mScript.rectFriendNode);
        BindTab(mScript.togInterest, mScript.TextTogInterest, mScript.rectInterestNode);
        BindTab(mScript.togFans, mScript.TextTogFans, mScript.rectFansNode);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mScript.togFriend.IsOn = true;
        UpdateApplyRedPoint();
        UpdateFriendItems();
        mStatusTimer.Start(SocialOptions.Seconds(SocialOptionType.AutoUpdateFriendStatusInterval), () =>
            Player.SocialSystem?.UpdateFriendStatusBriefInfoByTick()
        );
    }

    protected override void OnCloseData()
    {
        mStatusTimer.Stop();
        mFriendItems.ReleaseAll();
    }

    /// <summary>
    /// Tuples compare item by item, smallest first, so values that should lead are negated. Login
    /// 100 and leave 50 give -50, hence online. Login 100 and leave 160 give 60, hence offline with
    /// key -160, ahead of a friend who left at 150 with key -150. Equal times are undecided, and a
    /// friend without a role comes last.
    /// </summary>
    private static (Group, long, ulong) SortKey(BriefInfo friend)
    {
        if (friend.PlayerInfo?.RoleInfo is not { } role)
        {
            return (Group.Incomplete, 0, 0);
        }

        // An online friend without a rank gets long.MaxValue and so follows the ranked ones; the
        // uid settles equal scores.
        return ((long)role.OfflineTime - (long)role.LoginTime) switch
        {
            < 0 => (Group.Online, -friend.Rank?.CurRankGradeExp ?? long.MaxValue, friend.Uid ?? 0),
            0 => (Group.Undecided, 0, 0),
            _ => (Group.Offline, -(long)role.OfflineTime, 0),
        };
    }

    private void BindTab(Toggle tab, Text label, RectTransform page)
    {
        Listen(tab.ValueChanged, Show);
        // Draws the toggle's present state at once, because the listener runs only on later
        // changes.
        Show(tab.IsOn);

        void Show(bool isOn)
        {
            label.Color = isOn ? TabOnColor : TabOffColor;
            UIUtils.SetActive(page, isOn);
        }
    }

    private void UpdateApplyRedPoint() =>
        UIUtils.ShowCount(
            mScript.rectFriendApplyRedPoint,
            mScript.textFriendApplyRedPointNum,
            Player.SocialSystem?.GetTotalFriendApplyCount() ?? 0
        );

    private void UpdateFriendItems()
    {
        mFriendItems.ReleaseAll();
        var hasFriends = Player.SocialSystem?.GetTotalFriendCount() > 0;
        UIUtils.SetActive(mScript.rectNoFriendNode, !hasFriends);
        UIUtils.SetActive(mScript.rectFriendListNode, hasFriends);
        if (hasFriends)
        {
            Player.SocialSystem?.GetFriendsInfo();
        }
    }

    private void UpdateStatus()
    {
        foreach (var item in mFriendItems.Values)
        {
            item.UpdateStatusInfo();
        }
    }

    private void OnAddFriend(CoreEvent e)
    {
        // Sorts a copy, so the list carried by the event keeps its order for other listeners.
        List<BriefInfo> friends = [.. e.object1 as List<BriefInfo> ?? []];
        friends.Sort(ComparerFriendInfo);
        foreach (var friend in friends)
        {
            if (friend.Uid is not { } uid)
            {
                continue;
            }

            // A listed friend is redrawn in place and keeps position and stripe. New ones are
            // appended, so the sort orders the friends within one event, not the rows already
            // there.
            if (mFriendItems.TryGetValue(uid, out var listed))
            {
                listed.UpdateInfo(friend);
            }
            else if (CreateItem<FriendItem>(ESubItemType.FriendItem, mScript.rectFriendItemParentContent) is { } item)
            {
                item.Init(friend, isBlue: int.IsEvenInteger(mFriendItems.Count));
                mFriendItems[uid] = item;
            }
        }
    }
}
