namespace Kelm.Game;

/// <summary>The applications for a seat in the player's team.</summary>
public sealed class ViewTeamApplyInfo()
    : TeamRequestsView<ApplyInfo, TeamApplyInfoItem>(
        EEventType.CreateApplyInfo,
        EEventType.CloseApplyInfo,
        EEventType.UpdateApplyInfo,
        EEventType.RemoveApplyInfo,
        ESubItemType.TeamApplyInfoItem
    )
{
    protected override Dictionary<ulong, ApplyInfo> Pending(TeamSystem team) => team.GetAllApplyInfo();
}
