/*
 * Adds a name and a tap menu to the shared seat. The base class fills the seat and turns the hero
 * on drags, while this class watches the same drag area for the release and decides whether it was
 * a tap.
 */
using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

/// <summary>A teammate's seat, which also bears a name and opens the player menu when tapped.</summary>
public sealed class ShowTeamerItem() : SeatItem<ScriptShowTeamerItem>(shadowScale: 0.5f)
{
    /// <summary>An <see cref="ETeamerSlot"/>.</summary>
    public int Slot { get; set; }

    /// <summary>
    /// The index into the hero's MainInterface placements: Slot1 takes entry 1, Slot3 entry 2, any
    /// other slot entry 0. Set Slot before the hero is loaded, as the placement is read then.
    /// </summary>
    protected override int Placement =>
        (ETeamerSlot)Slot switch
        {
            ETeamerSlot.Slot1 => 1,
            ETeamerSlot.Slot3 => 2,
            _ => 0,
        };

    protected override void OnBind()
    {
        base.OnBind();
        Monitor(mScript.objModelDrag).onUp += (_, pointer) => OnPointerUp(pointer);
    }

    protected override void InitInfo(PlayerInfo record)
    {
        base.InitInfo(record);
        mScript.textNickName.Value = record.RoleInfo.Nickname;
    }

    /// <summary>
    /// A move of exactly clickMinDistance already counts as a drag.
    /// </summary>
    private void OnPointerUp(PointerEvent pointer)
    {
        if (
            !HasModel
            || Info is null
            || Vector2.Distance(pointer.PressPosition, pointer.Position) >= mScript.clickMinDistance
        )
        {
            return;
        }

        var (player, uid, at) = (PlayerSystem.Instance, Info.AccountInfo.Uid, mScript.rectSecondMenuNode.Position);
        var isFriend = player.SocialSystem?.IsFriend(uid) ?? false;
        // True only when the local player leads a team she is in.
        var isLeader =
            player.TeamSystem is { } team && team.IsInTeam() && team.TeamInfo?.TeamLeaderUid == player.GetUID();
        UIUtils.CreateSecondMenuTips(
            Info,
            (int)ESecondMenuTipsType.TeamItem,
            at.X,
            at.Y,
            isFriend,
            isLeader && uid != player.GetUID()
        );
    }
}
