namespace Kelm.LocalServer;

// Invitations and applications: nobody enters a team without one that is still open. Each player's are kept apart and
// bounded, so that a crowd of accounts sends her no more than the game keeps of her requests, and her answer to them
// all stays within what she may send.
internal sealed partial class Teams
{
    /// <summary>The open offers to each player, oldest first.</summary>
    private readonly Dictionary<Player, List<Offer>> mOffers = [];

    // How soon the same player may invite, or ask, the same player again, answered or not: the game answers a player
    // that it shields at once, and a sender must not be let in again for every answer.
    private RateLimiter<(ulong From, ulong To)>? mInvitations;
    private RateLimiter<(ulong From, ulong To)>? mApplications;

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

        if (AddOffer(player, guest, team) is not RetOk and var tooMany)
        {
            return tooMany;
        }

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

        if (AddOffer(player, host, null) is not RetOk and var tooMany)
        {
            return tooMany;
        }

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

    /// <summary>
    /// Opens an offer unless the same player made one to the same player too lately, or the other already holds as
    /// many open offers of its kind as the game keeps requests and none from a stranger that a friend's may take the
    /// place of; both are told as a request too soon.
    /// </summary>
    private RetErrorCode AddOffer(Player from, Player to, Team? team)
    {
        var isInvitation = team is not null;
        var lifetime = isInvitation ? TeamOptionType.InviteValidTime : TeamOptionType.ApplyValidTime;
        var offers = mOffers.GetValueOrDefault(to) ?? (mOffers[to] = []);

        offers.RemoveAll(offer => !IsOpen(offer));
        var earlier = offers.Find(offer => offer.From.Uid == from.Uid && offer.IsInvitation == isInvitation);

        // A crowd of strangers that holds every place keeps no friend out: a friend's takes the oldest stranger's.
        var most = mContext.Tables.GetSocialOption(SocialOptionType.FriendApplyMaxCount)?.Value
            ?? ServerRules.MostOffers;
        var open = offers.FindAll(offer => offer.IsInvitation == isInvitation);
        Offer? givesWay = null;
        if (earlier is null && open.Count >= most)
        {
            bool IsFriend(Player player) => to.Social.FriendInfoMap.ContainsKey(player.Uid);
            if (!IsFriend(from) || open.Find(offer => !IsFriend(offer.From)) is not { } stranger)
            {
                return RetSecondReqCountOverflowTps;
            }

            givesWay = stranger;
        }

        if (!SamePlayer(isInvitation).TryTake((from.Uid, to.Uid)))
        {
            return RetSecondReqCountOverflowTps;
        }

        if (givesWay is not null)
        {
            offers.Remove(givesWay);
        }

        if (earlier is not null)
        {
            offers.Remove(earlier);
        }

        var seconds = Option(lifetime) ?? (long)ServerRules.OfferLifetime.TotalSeconds;
        var closes = mContext.Now + seconds + (long)ServerRules.OfferLeeway.TotalSeconds;
        offers.Add(new Offer(from, team, closes));
        return RetOk;
    }

    private Offer? TakeOffer(ulong from, Player to, bool isInvitation)
    {
        if (!mOffers.TryGetValue(to, out var offers))
        {
            return null;
        }

        var found = offers.Find(offer =>
            offer.From.Uid == from && offer.IsInvitation == isInvitation && !offer.IsClosed
        );
        if (found is not null)
        {
            found.IsClosed = true;
        }

        return found;
    }

    private bool IsOpen(Offer offer) => !offer.IsClosed && offer.Expiry >= mContext.Now;

    /// <summary>How soon the same player may invite, or ask, the same player again, by the tables' interval.</summary>
    private RateLimiter<(ulong From, ulong To)> SamePlayer(bool isInvitation)
    {
        ref var limiter = ref isInvitation ? ref mInvitations : ref mApplications;
        var interval = isInvitation ? TeamOptionType.InviteSamePlayerInterval : TeamOptionType.ApplySamePlayerInterval;
        var seconds = Option(interval) ?? ServerRules.SamePlayerInterval.TotalSeconds;
        return limiter ??= new(mContext.Time, Rate.Every(TimeSpan.FromSeconds(seconds) - ServerRules.SamePlayerLeeway));
    }

    private int? Option(TeamOptionType key) => mContext.Tables.GetTeamOption(key)?.Value;

    /// <summary>An invitation into a team or, without one, an application.</summary>
    private sealed record Offer(Player From, Team? Team, long Expiry)
    {
        public bool IsInvitation => Team is not null;

        /// <summary>Answered: no longer open, it leaves at the next offer to the same player.</summary>
        public bool IsClosed { get; set; }
    }
}
