/*
 * Fills the three seats and runs the invite and leave buttons. UpdateTeamInfo is the centre: it
 * sets the buttons by the team's size, then seats the player alone, or releases outdated teammates
 * and lets SeatMembers seat the rest. The player has her own item in mTeamOwnerItem, while
 * teammates are kept by uid in mTeamPlayerItems. When not signed in, UpdateHero shows a practice
 * model instead. ReleaseTeam frees the items, the model and both effects.
 */
using FighterInfo = ProtoComm.FighterInfo;
using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

// The three seats, and the buttons that fill and empty them.
public sealed partial class ViewPrepareBattle
{
    private const string LockedTip = "team_in_matching_button_invalid";

    private readonly Dictionary<ulong, ShowTeamerItem> mTeamPlayerItems = [];
    private readonly UIHeroModel mPracticeModel = new();
    private ShowOwnerItem? mTeamOwnerItem;
    private UIEffect? mTeamLeftEffect;
    private UIEffect? mTeamRightEffect;
    /// <summary>
    /// The state last given to SetLock, by the matching event or the team lock event; OnClickInvite
    /// asks the systems through IsLock instead.
    /// </summary>
    private bool mIsLock;

    /// <summary>
    /// Comparing with true makes a missing team system count as unlocked.
    /// </summary>
    private static bool IsLock() => IsMatching || Player.TeamSystem?.GetTeamLockState() == true;

    private static void OnClickInvite()
    {
        if (!MayEnter(ClickAreaType.TeamInviteEntrance))
        {
            return;
        }

        if (IsLock())
        {
            UIUtils.CreateCommonTipsByLanId(LockedTip);
        }
        else
        {
            Events.Dispatch(EEventType.CreateTeamInvite);
        }
    }

    private void InstallTeam()
    {
        Shows(EEventType.SelectNewHero, _ => UpdateHero());
        Shows(EEventType.SelectNewSkillCardGroup, _ => UpdateHero());
        Shows(EEventType.SelectNewSkillCardGroupIdx, _ => UpdateHero());
        Shows(EEventType.UpdateTeamInfo, _ => UpdateTeamInfo());
        Shows(EEventType.UpdateTeamLockState, e => SetLock(e.bool1));
    }

    /// <summary>
    /// Sets the flag and the button together, so that what the handler checks agrees with what the
    /// player sees.
    /// </summary>
    private void SetLock(bool isLock) => (mIsLock, mScript.btnLeaveTeam.Interactable) = (isLock, !isLock);

    private void OnClickBtnLeaveTeam()
    {
        if (mIsLock)
        {
            UIUtils.CreateCommonTipsByLanId(LockedTip);
        }
        else
        {
            Player.TeamSystem?.LeaveTeam();
        }
    }

    private void UpdateHero()
    {
        // Signed in, the owner's seat redraws from the record. Otherwise the hero chosen for
        // battle goes on the practice node, and the layer is updated only if Show returns true.
        if (IsLogin)
        {
            mTeamOwnerItem?.UpdateHero(Record);
        }
        else if (
            mPracticeModel.Show(PrepareBattleMgr.Instance.GetFightHeroId(), mScript.rectPracticeModelNode, show =>
                show.MainInterface.FirstOrDefault()
            )
        )
        {
            UpdateLayer();
        }
    }

    private void UpdateTeamInfo()
    {
        if (Player.TeamSystem is not { } system)
        {
            return;
        }

        Events.Dispatch(EEventType.CloseSecondMenuTips);
        var count = system.GetTeamerCount();
        // A team of one counts as no team: the leave button is hidden and the player is seated
        // alone.
        var hasTeammates = system.IsInTeam() && count > 1;
        // With one player only the left invite shows, with two only the right, and with three
        // neither.
        UIUtils.SetActive(mScript.btnInviteLeft, count < 2);
        UIUtils.SetActive(mScript.btnInviteRight, count == 2);
        UIUtils.SetActive(mScript.btnLeaveTeam, hasTeammates);
        UpdateBtnMatchState();

        if (!hasTeammates)
        {
            SeatOwner(isPrepare: false, isOnline: true);
            mTeamPlayerItems.ReleaseWhere(_ => true);
        }
        else if (system.TeamInfo is { } team)
        {
            // Someone who has left loses the item, and so does someone who has changed slot:
            // SeatTeammate reuses an existing item where it stands, so a move from slot 0 to slot
            // 2 needs a new one under the other node.
            mTeamPlayerItems.ReleaseWhere(uid =>
                !team.Members.ContainsKey(uid) || mTeamPlayerItems[uid].Slot != system.GetSlot(uid)
            );
            SeatMembers(system, team.Members);
        }
    }

    private void SeatMembers(TeamSystem system, IDictionary<ulong, FighterInfo> members)
    {
        foreach (var (uid, member) in members)
        {
            var slot = system.GetSlot(uid);
            // A member without a valid slot is logged and passed over, since the slot is used as
            // an index into the seat nodes; the others are still seated.
            if (slot < 0)
            {
                SLogger.ErrorFormat("TeamSlot is invalid, teamerUid = {0}", uid);
                continue;
            }
            if (member.PlayerInfo is not { AccountInfo.Uid: not 0 } record)
            {
                SLogger.Error("Team member playerInfo is null");
                return;
            }
            if (uid == Player.GetUID())
            {
                // She is here, whatever a notice that leaves out her flag says.
                SeatOwner(member.Prepare, isOnline: true);
            }
            else
            {
                SeatTeammate(uid, slot, record, member);
            }
        }
    }

    private void SeatOwner(bool isPrepare, bool isOnline)
    {
        // Created at the first call and kept for later ones; if creation fails, the next call
        // tries again. The owner has the Slot2 node, whatever slot the system names.
        mTeamOwnerItem ??= CreateItem<ShowOwnerItem>(
            ESubItemType.ShowOwnerItem,
            mScript.teamPlayerNodeList[(int)ETeamerSlot.Slot2]
        );
        mTeamOwnerItem?.UpdatePlayerInfo(Record, isPrepare, isOnline);
    }

    private void SeatTeammate(ulong uid, int slot, PlayerInfo record, FighterInfo member)
    {
        var seat = mTeamPlayerItems.GetValueOrDefault(uid)
            ?? CreateItem<ShowTeamerItem>(ESubItemType.ShowTeamerItem, mScript.teamPlayerNodeList[slot]);
        // A failed creation leaves no entry in the dictionary, so the next update tries again.
        if (seat is null)
        {
            return;
        }

        (mTeamPlayerItems[uid], seat.Slot) = (seat, slot);
        seat.UpdatePlayerInfo(record, member.Prepare, member.Online);
    }

    private void ShowTeamEffects()
    {
        // An effect already attached is kept, so repeated calls don't stack a second one.
        mTeamRightEffect ??= AttachEffect(EUIEffectType.PrepareBattleTeamRightEffect, mScript.rectTeamEffectRightNode);
        mTeamLeftEffect ??= AttachEffect(EUIEffectType.PrepareBattleTeamLeftEffect, mScript.rectTeamEffectLeftNode);
    }

    /// <summary>
    /// Clears the fields after the release, because their ??= assignments would otherwise keep the
    /// released objects and never create new ones.
    /// </summary>
    private void ReleaseTeam()
    {
        mPracticeModel.Release();
        mTeamOwnerItem?.Release();
        mTeamPlayerItems.ReleaseWhere(_ => true);
        mTeamLeftEffect?.Release();
        mTeamRightEffect?.Release();
        (mTeamOwnerItem, mTeamLeftEffect, mTeamRightEffect) = (null, null, null);
    }
}
