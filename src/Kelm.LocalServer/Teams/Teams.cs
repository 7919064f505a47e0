/*
 * Keeps the list of live teams and routes each team request to its handler. Requests from a member
 * pass through InOpenTeam, which turns away a player without a team or with a locked one, while
 * creating, joining and applying start from CheckFree instead. Handlers only change a Team and
 * return a code; the Completing event then has every listed team announce itself, and Undone has
 * it forget. A team stays listed until no member is online.
 */
namespace Kelm.LocalServer;

/// <summary>Forming, leaving and readying teams. Handlers change a <see cref="Team"/>; announcing follows by itself.</summary>
internal sealed partial class Teams : IFeature
{
    private readonly List<Team> mTeams = [];
    private readonly ServerContext mContext;
    private readonly Matchmaker mMatchmaker;
    private ulong mLastId;

    public Teams(ServerContext context, Matchmaker matchmaker)
    {
        mContext = context;
        mMatchmaker = matchmaker;
        // Clears the marks of the whole team, not just this player's, so everyone must ready up
        // again before the team can queue once more.
        matchmaker.Dequeued += player => player.Team?.Ready.Clear();
        context.Players.Completing += () => mTeams.ForEach(team => team.Announce());
        context.Players.Undone += () => mTeams.ForEach(team => team.Forget());

        // Clients store team chat under the id, so it must not come round again after a restart.
        mLastId = (ulong)context.Time.GetUtcNow().ToUnixTimeMilliseconds();
    }

    public void Register(RequestRouter requests)
    {
        requests.On<CreateTeamReq, CreateTeamRsp>(Create);
        requests.On<GetMyTeamInfoReq>((player, _) => Repeat(player));
        requests.On<PrepareTeamReq>(
            (player, request) => InOpenTeam(player, team => Prepare(player, team, request.Prepare))
        );
        requests.On<KickTeamReq>((player, request) => InOpenTeam(player, team => Kick(player, team, request.Uid)));
        requests.On<LeaveTeamReq>((player, _) => InOpenTeam(player, team => Remove(team, player)));
        requests.On<InviteToTeamReq>(
            (player, request) => InOpenTeam(player, team => Invite(player, team, request.Uid))
        );
        requests.On<JoinTeamReq>(Join);
        requests.On<ApplyJoinTeamReq>(Apply);
        requests.On<AcceptApplyJoinTeamReq>(Accept);
        requests.On<RejectTeamReq>(Reject);
    }

    public void OnSignOut(Player player)
    {
        // Drops only the offers made to this player. Those she made stay in other players' lists,
        // and Join and Accept check her team or presence when they are answered.
        mOffers.Remove(player);
        if (player.Team is not { } team)
        {
            return;
        }

        // She keeps her place in the team while another member is online, but no longer counts as
        // ready.
        team.Ready.Remove(player);
        DisbandIfDeserted(team);
    }

    private static RetErrorCode InOpenTeam(Player player, Func<Team, RetErrorCode> action) =>
        player.Team switch
        {
            null => RetTeamNotInTeam,
            { Lock: not RetOk and var refusal } => refusal,
            var team => action(team),
        };

    /// <summary>Why a player cannot enter a team now, if they cannot.</summary>
    private static RetErrorCode CheckFree(Player player) =>
        player switch
        {
            { Team: not null } => RetTeamInTeam,
            { IsFighting: true } => RetTeamInFight,
            { IsMatching: true } => RetTeamInMatch,
            _ => RetOk,
        };

    private RetErrorCode Create(Player player, CreateTeamReq request, CreateTeamRsp reply)
    {
        if (request.MatchType != (int)RES.MatchType.Rank)
        {
            return RetMatchTypeError;
        }

        if (CheckFree(player) is not RetOk and var refusal)
        {
            return refusal;
        }

        // Incremented before use, so a counter that started at 1000 gives the first team 1001.
        var team = new Team(++mLastId);
        team.Add(player);
        mTeams.Add(team);
        reply.TeamId = team.Id;
        return RetOk;
    }

    private static RetErrorCode Repeat(Player player)
    {
        player.Team?.Repeat();
        return player.Team is null ? RetTeamNotInTeam : RetOk;
    }

    private RetErrorCode Prepare(Player player, Team team, bool isReady)
    {
        if (!isReady)
        {
            team.Ready.Remove(player);
            return RetOk;
        }

        // The asking player counts as ready here: with two of three marked, the third's request
        // queues the team, and a player alone queues at once.
        var isLast = team.Members.TrueForAll(member => member == player || team.Ready.Contains(member));
        // Queued before the mark is set, so a refusal by the matchmaker leaves this player unready
        // and free to ask again.
        if (isLast && mMatchmaker.Enqueue([.. team.Members]) is not RetOk and var refusal)
        {
            return refusal;
        }

        team.Ready.Add(player);
        return RetOk;
    }

    private RetErrorCode Kick(Player player, Team team, ulong uid)
    {
        if (team.Leader != player)
        {
            return RetTeamNotTeamLeader;
        }

        if (uid == player.Uid)
        {
            return RetTeamKickSelf;
        }

        if (team.Members.Find(member => member.Uid == uid) is not { } kicked)
        {
            return RetTeamKickUidNotInTeam;
        }

        kicked.Notify(new KickTeamNtf());
        return Remove(team, kicked);
    }

    private RetErrorCode Remove(Team team, Player player)
    {
        team.Remove(player);
        DisbandIfDeserted(team);
        return RetOk;
    }

    private void DisbandIfDeserted(Team team)
    {
        if (team.Members.Exists(member => member.IsOnline))
        {
            return;
        }

        // Walks a copy, since removing members from the list being enumerated would throw. A team
        // already empty skips this and is just unlisted.
        foreach (var member in team.Members.ToList())
        {
            team.Remove(member);
        }

        mTeams.Remove(team);
    }
}
