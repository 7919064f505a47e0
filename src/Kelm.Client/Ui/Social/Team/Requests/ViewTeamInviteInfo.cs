/*
 * Ties TeamRequestsView to the invitation events and row type, and takes the pending invitations
 * from GetAllInviteInfo when the view opens without a single request.
 */
namespace Kelm.Game;

/// <summary>The invitations into other players' teams.</summary>
public sealed class ViewTeamInviteInfo()
    : TeamRequestsView<InviteInfo, TeamInviteInfoItem>(
        EEventType.CreateInviteInfo,
        EEventType.CloseInviteInfo,
        EEventType.UpdateInviteInfo,
        EEventType.RemoveInviteInfo,
        ESubItemType.TeamInviteInfoItem
    )
{
    protected override Dictionary<ulong, InviteInfo> Pending(TeamSystem team) => team.GetAllInviteInfo();
}
