/*
 * Shows a card for one uid, filled from team queries. OpenPlayerDetailsMenu either creates the
 * popup or, if it is showing, swaps the person in place; both ways lead to Show, which blanks the
 * card and asks for the record. The first usable answer fills in the name, portrait and scores and
 * starts a timer, whose later answers redraw only presence and team state. mInfo carries the
 * record from the answers to the buttons, which act only once it is set.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A card about the sender of a chat message, from which to befriend them or team up.</summary>
public sealed class ViewPLayerDetailsMenu()
    : SocialPopup<ScriptPlayerDetailsMenu>(EEventType.CreatePlayerDetailsMenu, EEventType.ClosePlayerDetailsMenu)
{
    private const string LogName = "ViewShowTeamerItemMenu";

    private readonly BriefQueries mQueries = new();
    private readonly RepeatingTimer mRefreshTimer = new();

    // Only ever a record with an account and a role.
    private BriefInfo? mInfo;

    public override void OnInstall()
    {
        base.OnInstall();
        // Registered with Always rather than Shows, since this event has to be heard while the
        // card is closed.
        Always(EEventType.OpenPlayerDetailsMenu, OnOpen);
        Shows(EEventType.UpdateFriendInfo, _ => UpdateButtonAddFriend());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnAddFriend, () =>
            WithUid(uid => Events.Dispatch(EEventType.CreateFriendRequest, uid, mInfo?.PlayerInfo.RoleInfo.Nickname))
        );
        Listen(mScript.btnInviteTeam, () =>
            WithUid(uid => Player.TeamSystem?.InviteToTeam((int)RES.MatchType.Rank, uid))
        );
        Listen(mScript.btnApplyTeam, () => WithUid(uid => Player.TeamSystem?.ApplyJoinTeamReq(uid)));
        Listen(mScript.btnDetails, ShowDetails);
    }

    protected override void OnCreateData(CoreEvent e) => Show(e.ulong1);

    protected override void OnCloseData() => Forget();

    private void OnOpen(CoreEvent e)
    {
        if (IsShowing())
        {
            Show(e.ulong1);
        }
        else
        {
            Events.Dispatch(EEventType.CreatePlayerDetailsMenu, e.ulong1);
        }
    }

    private void Show(ulong uid)
    {
        // Comes first, so that a pending answer or a running timer for the last person cannot fill
        // this card.
        Forget();
        SetSprite(mScript.imgPortrait, null);
        mScript.textNickname.Value = mScript.textRankGradeExp.Value = mScript.textLevel.Value = "";
        HideTeam();
        mQueries.Ask([uid], QueryBriefType.Team, FirstQueryTeamBriefInfoCallBack);
    }

    private void Forget()
    {
        mQueries.Abandon();
        mRefreshTimer.Stop();
        mInfo = null;
    }

    private void FirstQueryTeamBriefInfoCallBack(List<BriefInfo> infos)
    {
        QueryTeamBriefInfoCallBack(infos);
        // Show has set mInfo to null, so null here means that this answer held no usable record;
        // the card then stays blank and no refresh starts.
        if (mInfo?.PlayerInfo.RoleInfo is not { } role)
        {
            return;
        }

        SetSprite(mScript.imgPortrait, UIUtils.GetPortraitPath(role.PortraitId));
        mScript.textNickname.Value = role.Nickname;
        mScript.textRankGradeExp.Value = $"{mInfo.Rank?.CurRankGradeExp ?? 0}";
        mScript.textLevel.Value = $"{role.RoleLevel}";
        UpdateButtonAddFriend();
        mRefreshTimer.Start(SocialOptions.Seconds(TeamOptionType.AutoUpdateStatusInterval), UpdatePlayerInfo);
    }

    private void UpdatePlayerInfo() =>
        WithUid(uid => mQueries.Ask([uid], QueryBriefType.Team, QueryTeamBriefInfoCallBack));

    /// <summary>
    /// Looks at the first record only. A usable one replaces mInfo. An empty list hides the team
    /// part but keeps mInfo, so the other buttons still work. A first record without account or
    /// role is logged and changes nothing.
    /// </summary>
    private void QueryTeamBriefInfoCallBack(List<BriefInfo> infos)
    {
        if (infos is [{ PlayerInfo: { AccountInfo: { } account, RoleInfo: not null } } info, ..])
        {
            mInfo = info;
            PlayerDisplay.ShowPresence(
                info,
                mScript.rectStatusOnline,
                mScript.rectStatusBusy,
                mScript.rectStatusOffline
            );
            InitInvite(account.Uid, info.TeamSize);
        }
        else if (infos.Count == 0)
        {
            HideTeam();
        }
        else
        {
            SLogger.Error("BriefInfo is null");
        }
    }

    private void InitInvite(ulong uid, int teamSize)
    {
        PlayerDisplay.ShowTeamSize(teamSize, mScript.rectTeamMemberNode, mScript.rectTeamerLightList);
        // The cases are tried in order. A size of 0 or 1, or one above the maximum, offers an
        // invitation. A teammate then gets the in-team mark even when the team is full, and only
        // after that does a full team get its own mark. Any size left, from 2 to one below the
        // maximum, offers an application.
        ShowTeamControl(
            teamSize switch
            {
                <= 1 or > TeamSystem.MaxMembers => mScript.btnInviteTeam,
                _ when Player.TeamSystem?.IsTeamer(uid) == true => mScript.rectInTeam,
                TeamSystem.MaxMembers => mScript.rectTeamFull,
                _ => mScript.btnApplyTeam,
            }
        );
    }

    private void HideTeam()
    {
        UIUtils.SetActive(mScript.rectTeamMemberNode, false);
        ShowTeamControl(null);
    }

    /// <summary>
    /// Null hides all four controls, as none of them equals it.
    /// </summary>
    private void ShowTeamControl(Component? shown)
    {
        Component[] controls = [mScript.btnInviteTeam, mScript.rectInTeam, mScript.btnApplyTeam, mScript.rectTeamFull];
        Array.ForEach(controls, control => UIUtils.SetActive(control, control == shown));
    }

    /// <summary>
    /// With no record yet, WithUid skips the action and both controls stay as they were.
    /// </summary>
    private void UpdateButtonAddFriend() =>
        WithUid(uid =>
        {
            var isFriend = Player.SocialSystem?.IsFriend(uid) == true;
            UIUtils.SetActive(mScript.btnAddFriend, !isFriend);
            UIUtils.SetActive(mScript.rectAlreadyFriend, isFriend);
        });

    private void ShowDetails()
    {
        if (mInfo?.Uid is { } uid)
        {
            BriefQueries.ShowPlayerInfo(uid, LogName, OnClose);
        }
        else
        {
            SLogger.InfoFormat("{0} mInfo is null", LogName);
        }
    }

    private void WithUid(Action<ulong> action)
    {
        if (mInfo?.Uid is { } uid)
        {
            action(uid);
        }
    }
}
