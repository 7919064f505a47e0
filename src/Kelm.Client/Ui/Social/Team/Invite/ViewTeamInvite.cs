/*
 * Lists friends in rows that are kept by uid. OnCreateData starts with the empty notice, asks the
 * social system for the friends and starts the status timer. The uids arrive with an
 * AddOnlineFriend event, Query asks for their details, and QueryTeamBriefInfoCallBack creates or
 * updates the rows. The timer and UpdateTeamInfo events send the uids already listed through the
 * same query, so they refresh rows but bring in no new friends.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The friends who are online, to invite or to ask for a seat. A row keeps its place until a reload.</summary>
public sealed class ViewTeamInvite()
    : SocialPopup<ScriptTeamInvite>(EEventType.CreateTeamInvite, EEventType.CloseTeamInvite)
{
    private readonly OrderedDictionary<ulong, TeamInviteItem> mTeamInviteItems = [];
    private readonly BriefQueries mQueries = new();
    private readonly RepeatingTimer mStatusTimer = new();
    private ulong mRefreshInviteTimeStamp;

    protected override ClickPageType Page => ClickPageType.TeamInvite;

    /// <summary>The highest score first; a record without one last.</summary>
    public static int CompareTeamInviteItem(BriefInfo x, BriefInfo y) =>
        Nullable.Compare(y.Rank?.CurRankGradeExp, x.Rank?.CurRankGradeExp);

    public override void OnInstall()
    {
        base.OnInstall();
        Shows(EEventType.AddOnlineFriend, OnAddOnlineFriend);
        // An event for a friend without a row does nothing.
        Shows(EEventType.StartInviteCD, e => mTeamInviteItems.GetValueOrDefault(e.ulong1)?.StartInviteCD(e.int1));
        Shows(EEventType.StartApplyCD, e => mTeamInviteItems.GetValueOrDefault(e.ulong1)?.StartApplyCD(e.int1));
        // A friend who has just come or gone is shown so at once, not at the next round of the timer.
        Shows(EEventType.UpdateTeamInfo, _ => UpdateFriendStatus());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnRefresh, ClickAreaType.BtnTeamInviteRefresh, OnClickBtnRefresh);
        Listen(mScript.btnAddFriend, ClickAreaType.BtnTeamInviteAddFriend, OnClickBtnAddFriend);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        ShowList(false);
        Player.SocialSystem?.GetFriendsInfo();
        mStatusTimer.Start(SocialOptions.Seconds(TeamOptionType.AutoUpdateStatusInterval), UpdateFriendStatus);
    }

    protected override void OnCloseData()
    {
        mStatusTimer.Stop();
        mQueries.Abandon();
        mTeamInviteItems.ReleaseAll();
        // Back to 0, so that the first refresh after reopening is not held up by the last one
        // before closing.
        mRefreshInviteTimeStamp = 0;
    }

    private void OnAddOnlineFriend(CoreEvent e)
    {
        // A missing or wrongly typed payload counts as an empty list: the notice shows and no
        // query is sent.
        var uids = e.object1 as List<ulong> ?? [];
        ShowList(uids.Count > 0);
        Query(uids);
    }

    // The timer's and the team's refreshes come while the player may be tapping.
    private void UpdateFriendStatus() => Query([.. mTeamInviteItems.Keys], isQuiet: true);

    private void Query(List<ulong> uids, bool isQuiet = false)
    {
        if (uids.Count > 0)
        {
            mQueries.Ask(uids, QueryBriefType.Team, QueryTeamBriefInfoCallBack, isQuiet);
        }
    }

    private void QueryTeamBriefInfoCallBack(List<BriefInfo> friends)
    {
        ShowList(friends.Count > 0);
        // Scores of 120, none and 300 come out as 300, 120, none. The order decides only where new
        // rows are added, because a listed friend is updated in place.
        friends.Sort(CompareTeamInviteItem);
        foreach (var friend in friends)
        {
            if (friend.Uid is not { } uid)
            {
                continue;
            }

            if (mTeamInviteItems.TryGetValue(uid, out var listed))
            {
                listed.UpdateInfo(friend);
            }
            else if (CreateItem<TeamInviteItem>(ESubItemType.TeamInviteItem, mScript.rectContent) is { } item)
            {
                item.Init(uid, friend);
                mTeamInviteItems[uid] = item;
            }
        }
    }

    private void OnClickBtnRefresh()
    {
        var now = Utils.GetUnixTimeStamp();
        // A refused tap returns before the time is stored, so tapping again and again does not
        // lengthen the wait.
        if (now - mRefreshInviteTimeStamp < SocialOptions.Seconds(TeamOptionType.InviteListRefreshInterval))
        {
            UIUtils.CreateCommonTipsByLanId("team_refresh_in_cd");
            return;
        }
        // The old rows must go first; otherwise the friends would be found in mTeamInviteItems and
        // keep their places whatever their scores are now.
        mTeamInviteItems.ReleaseAll();
        Player.SocialSystem?.GetFriendsInfo();
        mRefreshInviteTimeStamp = (ulong)now;
    }

    private void OnClickBtnAddFriend()
    {
        Events.Dispatch(EEventType.CreateFindFriend);
        OnClose();
    }

    private void ShowList(bool isShown)
    {
        UIUtils.SetActive(mScript.rectTeamInviteNode, isShown);
        UIUtils.SetActive(mScript.rectNoneTeamInviteNode, !isShown);
    }
}
