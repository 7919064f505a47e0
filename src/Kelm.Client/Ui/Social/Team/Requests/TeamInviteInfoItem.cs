/*
 * Answers an invitation for TeamRequestItem: agreeing joins by team id and inviter's uid, and
 * refusing may also blacklist the inviter.
 */
using ProtoPkg;

namespace Kelm.Game;

/// <summary>An invitation into another player's team.</summary>
public sealed class TeamInviteInfoItem() : TeamRequestItem<InviteInfo>(TeamOptionType.InviteValidTime)
{
    protected override string Describe(InviteInfo info)
    {
        // The mode is named only for a Rank match with a FightMode from 0 to Normal; otherwise its
        // place stays empty.
        var isNamed = info is { MatchType: (int)RES.MatchType.Rank, FightMode: >= 0 and <= (int)FightMode.Normal };
        return LanMgr.Instance.Format("team_invite_mode_desc", isNamed ? LanMgr.Instance.GetText("level_mode1") : "");
    }

    protected override void Agree(TeamSystem team, InviteInfo info) => team.JoinTeamReq(info.TeamId, info.Uid);

    protected override void Refuse(TeamSystem team, ulong uid, bool shield)
    {
        if (shield)
        {
            team.AddInviteBlackList(uid);
        }

        team.RejectTeam(uid, shield ? RejectTeamType.InviteShield : RejectTeamType.InviteNormal);
    }
}
