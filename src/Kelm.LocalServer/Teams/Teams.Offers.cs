namespace Kelm.LocalServer;

// Invitations and applications: nobody enters a team without one that is still open.
internal sealed partial class Teams
{
    private const int DefaultOfferSeconds = 60;

    // The client's countdown starts on arrival and runs one step past zero.
    private const int OfferLeewaySeconds = 5;

    private readonly List<Offer> mOffers = [];

    private RetErrorCode Invite(Player player, Team team, ulong uid)
    {
        if (uid == player.Uid)
        {
            return RetTeamInviateSelf;
        }

        if (team.IsFull)
        {
            return RetTeamFull;
        }

        if (mContext.Players.Find(uid) is not { IsOnline: true } guest)
        {
            return RetTeamInviatePlayerOffline;
        }

        if (guest.IsFighting)
        {
            return RetTeamInviatePlayerInFight;
        }

        if (guest.IsMatching)
        {
            return RetTeamInviatePlayerInMatch;
        }

        if (guest.Team is { Members.Count: > 1 })
        {
            return RetTeamInviatePlayerInTeam;
        }

        AddOffer(player, guest, team, TeamOptionType.InviteValidTime);
        guest.Notify(
            new InviteToTeamNtf
            {
                TeamId = team.Id,
                Uid = player.Uid,
                Nickname = player.Role.Nickname,
                PortraitId = player.Role.PortraitId,
                RankGradeExp = player.Rank.CurRankGradeExp,
                MatchType = (int)RES.MatchType.Rank,
                FightMode = (int)FightMode.Normal,
            }
        );
        return RetOk;
    }

    private RetErrorCode Join(Player player, JoinTeamReq request)
    {
        if (TakeOffer(request.Uid, player, isInvitation: true) is not { Team: { } team } offer)
        {
            return RetTeamNotExist;
        }

        if (team.Id != request.TeamId || offer.From.Team != team || offer.Expiry < mContext.Now)
        {
            return RetTeamNotExist;
        }

        if (CheckFree(player) is not RetOk and var refusal)
        {
            return refusal;
        }

        if (team.Lock != RetOk)
        {
            return team.Lock;
        }

        if (team.IsFull)
        {
            return RetTeamFull;
        }

        team.Add(player);
        return RetOk;
    }

    private RetErrorCode Apply(Player player, ApplyJoinTeamReq request)
    {
        if (CheckFree(player) is not RetOk and var busy)
        {
            return busy;
        }

        if (mContext.Players.Find(request.Uid) is not { IsOnline: true } host)
        {
            return RetPlayerIsOffline;
        }

        if (CheckHost(host) is not RetOk and var refusal)
        {
            return refusal;
        }

        AddOffer(player, host, null, TeamOptionType.ApplyValidTime);
        host.Notify(
            new ApplyJoinTeamNtf
            {
                Uid = player.Uid,
                Nickname = player.Role.Nickname,
                PortraitId = player.Role.PortraitId,
                RankGradeExp = player.Rank.CurRankGradeExp,
            }
        );
        return RetOk;
    }

    private RetErrorCode Accept(Player host, AcceptApplyJoinTeamReq request)
    {
        if (
            TakeOffer(request.Uid, host, isInvitation: false) is not { From: var applicant } offer
            || offer.Expiry < mContext.Now
        )
        {
            return RetTeamRequestArgsError;
        }

        var result = applicant switch
        {
            { IsOnline: false } => RetTeamAppliedPlayerOffline,
            { IsFighting: true } => RetTeamAppliedPlayerInFight,
            { IsMatching: true } => RetTeamAppliedPlayerInMatch,
            { Team: not null } => RetTeamAppliedPlayerInTeam,
            _ => CheckHost(host),
        };

        // Sent directly, since a refusal drops the notifications of its transaction.
        if (result != RetOk)
        {
            applicant.Connection?.Send(
                new ApplyTeamFeedbackNtf { Result = (int)result, Nickname = host.Role.Nickname }
            );
        }
        else
        {
            host.Team?.Add(applicant);
        }

        return result;
    }

    private RetErrorCode Reject(Player player, RejectTeamReq request)
    {
        var reason = (RejectTeamType)request.RejectReason;
        if (reason == RejectTeamType.Invalid || !Enum.IsDefined(reason))
        {
            return RetTeamRequestArgsError;
        }

        var isInvitation = reason is RejectTeamType.InviteNormal or RejectTeamType.InviteShield;
        var notification = new RejectTeamNtf
        {
            Uid = player.Uid,
            Nickname = player.Role.Nickname,
            RejectReason = request.RejectReason,
        };
        TakeOffer(request.Uid, player, isInvitation)?.From.Notify(notification);
        return RetOk;
    }

    private static RetErrorCode CheckHost(Player host) =>
        host.Team switch
        {
            null => RetTeamApprovalPlayerNotInTeam,
            { IsFighting: true } => RetTeamApprovalPlayerInFight,
            { IsMatching: true } => RetTeamApprovalPlayerInMatch,
            { IsFull: true } => RetTeamApprovalPlayerTeamFull,
            _ => RetOk,
        };

    private void AddOffer(Player from, Player to, Team? team, TeamOptionType lifetime)
    {
        TakeOffer(from.Uid, to, isInvitation: team is not null);
        var seconds = mContext.Tables.GetTeamOption(lifetime)?.Value ?? DefaultOfferSeconds;
        mOffers.Add(new Offer(from, to, team, mContext.Now + seconds + OfferLeewaySeconds));
    }

    private Offer? TakeOffer(ulong from, Player to, bool isInvitation)
    {
        var found = mOffers.Find(offer =>
            offer.From.Uid == from && offer.To == to && (offer.Team is not null) == isInvitation
        );
        if (found is not null)
        {
            mOffers.Remove(found);
        }

        return found;
    }

    /// <summary>An invitation into a team or, without one, an application.</summary>
    private sealed record Offer(Player From, Player To, Team? Team, long Expiry);
}
