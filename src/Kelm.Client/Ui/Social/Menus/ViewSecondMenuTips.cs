/*
 * Opens a menu for one player, with choices that depend on where it was opened. OnCreateData keeps
 * the player record, switches the buttons by the type and flags in the event, and has Place set
 * the window beside the given world point. The buttons work from mInfo and either send a request
 * or hand over to another popup or dialog.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The small menu beside a friend's row or a teammate's seat.</summary>
public sealed class ViewSecondMenuTips()
    : SocialPopup<ScriptSecondMenuTips>(EEventType.CreateSecondMenuTips, EEventType.CloseSecondMenuTips)
{
    private static readonly Vector2 FriendPivot = new(0, 0.8f);

    // Kept after closing, for the question that the menu leaves behind.
    private PlayerInfo? mInfo;
    /// <summary>
    /// The window's own pivot, read before Place changes it. Seats use it directly, and it is put
    /// back at release so that the friend pivot does not stay on the window.
    /// </summary>
    private Vector2 mTemplatePivot;

    public override void OnInstall()
    {
        base.OnInstall();
        mSecondViewBGType = ESecondViewBGType.None;
    }

    protected override void InitScript()
    {
        mTemplatePivot = mScript.rectWnd.Pivot;
        AtRelease(() => mScript.rectWnd.Pivot = mTemplatePivot);
        Listen(mScript.btnBg, OnClose);
        Listen(mScript.btnPlayerInfo, ClickAreaType.BtnFriendPlayerInfo, () => WithUid(ShowPlayerInfo));
        Listen(mScript.btnPrivateChat, ClickAreaType.BtnFriendSendMessage, () => WithUid(StartPrivateChat));
        Listen(mScript.btnDeleteFriend, ClickAreaType.BtnDelFriend, AskToDeleteFriend);
        Listen(mScript.btnAddFriend, AddFriend);
        Listen(mScript.btnKickOut, KickOut);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mInfo = e.object1 as PlayerInfo;
        var type = (ESecondMenuTipsType)e.int1;
        if (type is not (ESecondMenuTipsType.FriendItem or ESecondMenuTipsType.TeamItem))
        {
            return;
        }

        // A friend's row offers chat and deletion. A seat offers an application or the
        // already-friend mark, depending on isFriend, and removal from the team only if mayKick.
        var (isSeat, isFriend, mayKick) = (type == ESecondMenuTipsType.TeamItem, e.bool1, e.bool2);
        UIUtils.SetActive(mScript.btnPrivateChat, !isSeat);
        UIUtils.SetActive(mScript.btnDeleteFriend, !isSeat);
        UIUtils.SetActive(mScript.btnAddFriend, isSeat && !isFriend);
        UIUtils.SetActive(mScript.rectAlreadyFriend, isSeat && isFriend);
        UIUtils.SetActive(mScript.btnKickOut, isSeat && mayKick);
        Place(new(e.float1, e.float2, 0), isSeat ? mTemplatePivot : FriendPivot);
    }

    /// <summary>
    /// The order matters: the pivot decides which point of the window lands on the anchored
    /// position, the rebuild lays the window out for the buttons now shown, and only then can the
    /// last step keep it inside the view.
    /// </summary>
    private void Place(Vector3 beside, Vector2 pivot)
    {
        var (window, camera) = (mScript.rectWnd, UIMgr.Instance.GetUICamera());
        UIUtils.WorldToLocalPointInRectangle(beside, mScript.Rect, camera, camera, out var point);
        window.Pivot = pivot;
        UiLayout.Rebuild(window);
        window.AnchoredPosition = point;
        UIUtils.RestrictInScreen(window, mScript.Rect, new(Vector2.Zero, mScript.Rect.Size));
    }

    /// <summary>
    /// Without an account it only logs: the choice, which includes closing the menu, does not run.
    /// </summary>
    private void WithUid(Action<ulong> choice)
    {
        if (mInfo?.AccountInfo is { } account)
        {
            choice(account.Uid);
        }
        else
        {
            SLogger.Info("ViewSecondMenuTips mInfo is null");
        }
    }

    private void ShowPlayerInfo(ulong uid) => BriefQueries.ShowPlayerInfo(uid, nameof(ViewSecondMenuTips), OnClose);

    private void StartPrivateChat(ulong uid)
    {
        Events.Dispatch(EEventType.CloseFriend);
        ViewChat.JumpTo(ChatType.Private, uid);
        OnClose();
    }

    private void AskToDeleteFriend()
    {
        if (mInfo?.RoleInfo is { } role)
        {
            UIUtils.CreateConfirmUI(
                "social_delete_friend_title",
                LanMgr.Instance.Format("social_delete_friend", role.Nickname),
                DeleteFriend
            );
        }

        OnClose();
    }

    /// <summary>
    /// Runs on confirmation, when the menu has already closed, and reads mInfo at that moment;
    /// clearing the field on close would make it do nothing.
    /// </summary>
    private void DeleteFriend()
    {
        if (mInfo is { AccountInfo: { } account, RoleInfo: not null })
        {
            Player.SocialSystem?.RemoveFriendReq(account.Uid);
        }
    }

    private void AddFriend()
    {
        if (mInfo is { AccountInfo: { } account, RoleInfo: { } role })
        {
            Events.Dispatch(EEventType.CreateFriendRequest, account.Uid, role.Nickname);
        }

        OnClose();
    }

    private void KickOut()
    {
        // While the team is locked, a click only shows a tip: nothing is sent and the menu stays
        // open.
        if (Player.TeamSystem?.GetTeamLockState() == true)
        {
            UIUtils.CreateCommonTipsByLanId("team_in_matching_button_invalid");
            return;
        }
        if (mInfo?.AccountInfo is { } account)
        {
            Player.TeamSystem?.KickTeam(account.Uid);
        }

        OnClose();
    }
}
