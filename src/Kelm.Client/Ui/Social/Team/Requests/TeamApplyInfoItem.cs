/*
 * Answers an application for TeamRequestItem: agreeing accepts the applicant by uid, and refusing
 * rejects them, where a ticked blacklist toggle also blacklists the uid and changes the reject
 * type to ApplyShield.
 */
using ProtoPkg;

namespace Kelm.Game;

/// <summary>An application for a seat in the player's team.</summary>
public sealed class TeamApplyInfoItem() : TeamRequestItem<ApplyInfo>(TeamOptionType.ApplyValidTime)
{
    protected override string Describe(ApplyInfo info) => LanMgr.Instance.Format("team_apply_desc");

    protected override void Agree(TeamSystem team, ApplyInfo info) => team.AcceptApplyJoinTeamReq(info.Uid);

    protected override void Refuse(TeamSystem team, ulong uid, bool shield)
    {
        if (shield)
        {
            team.AddApplyBlackList(uid);
        }

        team.RejectTeam(uid, shield ? RejectTeamType.ApplyShield : RejectTeamType.ApplyNormal);
    }
}
