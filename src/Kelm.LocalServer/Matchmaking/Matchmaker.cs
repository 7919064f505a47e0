using System.Globalization;

namespace Kelm.LocalServer;

/// <summary>Puts the players who queue together into one match, and lets robots fill it after a short wait.</summary>
internal sealed class Matchmaker(ServerContext context, BattleServer battles) : IFeature
{
    private readonly List<Ticket> mQueue = [];
    private readonly LineUp mLineUp = new(context);

    /// <summary>A player has left the queue, for a battle or not.</summary>
    public event Action<Player>? Dequeued;

    public void Register(RequestRouter requests)
    {
        requests.On<MakeMatchReq>(MakeMatch);
        requests.On<CancelMatchReq>((player, _) => Cancel(player));
    }

    public void OnSignOut(Player player) => Cancel(player);

    /// <summary>Queues players who stay on one side.</summary>
    public RetErrorCode Enqueue(List<Player> party)
    {
        var ticket = new Ticket(party, party[0].Record.AccountInfo.FightCheckNum, context.Uptime);
        if (party.Exists(player => player.Record.AccountInfo.FightCheckNum != ticket.FightCheckNumber))
        {
            return RetBattleVersionInconsistent;
        }

        party.ForEach(player => player.IsMatching = true);
        mQueue.Add(ticket);
        AnnounceCounts();
        return RetOk;
    }

    public void Update()
    {
        if (mQueue is not [var first, ..])
        {
            return;
        }

        var sides = Gather(first);
        var hasWaited = context.Uptime - first.Since >= TimeSpan.FromSeconds(context.Content.Matches.RobotFillWait);
        if (hasWaited || sides.Sum(side => side.Count) == LineUp.FighterCount)
        {
            Start(sides, context.Uptime - first.Since);
        }
    }

    private RetErrorCode MakeMatch(Player player, MakeMatchReq request)
    {
        if (request.MatchType != (int)RES.MatchType.Rank)
        {
            return RetMatchTypeError;
        }

        if (request.FightMode != (int)FightMode.Normal)
        {
            return RetFightModeError;
        }

        return player switch
        {
            { IsFighting: true } => RetTeamInFight,
            { IsMatching: true } => RetTeamInMatch,
            { Team: not null } => RetMatchInTeamMustBePrepae,
            _ => Enqueue([player]),
        };
    }

    private RetErrorCode Cancel(Player player)
    {
        if (mQueue.Find(ticket => ticket.Party.Contains(player)) is not { } ticket)
        {
            return RetMatchNotInMatchPool;
        }

        Dequeue(ticket.Party);
        foreach (var member in ticket.Party)
        {
            member.Notify(new CancelMatchNtf { Uid = player.Uid });
        }

        return RetOk;
    }

    /// <summary>Seats the parties whose builds simulate alike, the first always, each on the emptier side.</summary>
    private List<Player>[] Gather(Ticket first)
    {
        List<Player>[] sides =
        [
            [],
            [],
        ];
        var parties = mQueue
            .Where(ticket => ticket != first && ticket.FightCheckNumber == first.FightCheckNumber)
            .Select(ticket => ticket.Party);
        foreach (var party in parties.OrderByDescending(party => party.Count).Prepend(first.Party))
        {
            var side = sides[0].Count <= sides[1].Count ? sides[0] : sides[1];
            if (side.Count + party.Count <= LineUp.SideSize)
            {
                side.AddRange(party);
            }
        }
        return sides;
    }

    private void Start(List<Player>[] sides, TimeSpan waited)
    {
        List<Player> players = [.. sides.SelectMany(side => side)];
        var result = context.Players.Transact(() =>
        {
            Dequeue(players);
            var match = mLineUp.Arrange(sides);
            match.MatchingProcess = string.Create(
                CultureInfo.InvariantCulture,
                $"{players.Count} of {LineUp.FighterCount} seats by players ({sides[0].Count} v {sides[1].Count})"
                    + $" after {waited.TotalSeconds:0.0} s in the queue, {LineUp.FighterCount - players.Count} by"
                    + $" robots; level {match.LevelPropId}"
            );
            battles.Open(match);
        });
        if (result != RetOk)
        {
            context.Players.Transact(() =>
                players.ForEach(player => player.Notify(new CancelMatchNtf { Uid = player.Uid }))
            );
        }
    }

    private void Dequeue(List<Player> players)
    {
        mQueue.RemoveAll(ticket => ticket.Party.Exists(players.Contains));
        foreach (var player in players)
        {
            player.IsMatching = false;
            Dequeued?.Invoke(player);
        }
        AnnounceCounts();
    }

    private void AnnounceCounts()
    {
        foreach (var ticket in mQueue)
        {
            var notification = new PrepareMatchNtf
            {
                MatchType = (int)RES.MatchType.Rank,
                FightMode = (int)FightMode.Normal,
                PredictTime = context.Content.Matches.RobotFillWait,
                CurMatcherCount = Gather(ticket).Sum(side => side.Count),
                NeedMatcherCount = LineUp.FighterCount,
            };
            ticket.Party.ForEach(player => player.Notify(notification));
        }
    }

    private sealed record Ticket(List<Player> Party, long FightCheckNumber, TimeSpan Since);
}
