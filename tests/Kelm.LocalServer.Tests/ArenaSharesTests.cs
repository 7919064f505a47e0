namespace Kelm.LocalServer.Tests;

/// <summary>
/// The battles that someone plays, of which the referee keeps pace with so many, shared among the users of the machine:
/// beside one user's crowd that holds every arena, another user's search waits for the next one freed and takes it
/// ahead of the crowd, while within one user the bound alone stands; and a battle that nobody plays gives its arena
/// back at the seat's idle time.
/// </summary>
public sealed class ArenaSharesTests
{
    private const int CrowdUser = 1000;
    private const int OtherUser = 1001;
    private const int Bound = 3;

    [Fact]
    public void Another_users_search_takes_the_next_arena_freed_ahead_of_the_crowd_that_holds_them_all()
    {
        using var rig = new Rig();
        rig.Referee.Arenas = new Arenas(Bound);
        rig.User = CrowdUser;
        // Each of a build of its own, so that each plays alone with robots.
        var crowd = Enumerable.Range(0, Bound).Select(i => rig.SignIn($"Crowd {i}", Rig.Build + i)).ToList();
        crowd.ForEach(game => game.Do(Rig.Queue));
        var seats = rig.Fight([.. crowd]);
        var late = rig.SignIn("Late", Rig.Build + 10);
        // Six of one build, who fill a match the moment that they search.
        var party = Enumerable.Range(0, 6).Select(i => rig.SignIn($"Party {i}", Rig.Build + 11)).ToList();

        // Within one user the bound stands: its next search is refused at once.
        late.Refuse(RetBattleFull, Rig.Queue);

        // Another user's search is taken, and waits, past the robots' wait, for an arena.
        rig.User = OtherUser;
        var newcomer = rig.SignIn("Newcomer", Rig.Build + 20);
        newcomer.Do(Rig.Queue);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.Null(newcomer.Record.MatchInfo);
        Assert.DoesNotContain(newcomer.Inbox, message => message.Body is CancelMatchNtf);

        // The crowd searches again the moment that one of its battles is settled, which frees an arena: it is the
        // newcomer's, and the crowd's next battle is refused.
        Keep(seats);
        rig.End(crowd[0]);
        crowd[0].Await<BattleSettleNtf>();
        var again = late.Ask(Rig.Queue);
        rig.RunUntil(() => newcomer.Record.MatchInfo is not null);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.True(again == RetBattleFull || IsRefused(late), $"The crowd's search was answered {again}");
        Assert.Null(late.Record.MatchInfo);

        // A third user's search that has not yet waited for its robots when an arena is freed: the crowd's party, which
        // fills its match at once, gives way to it.
        rig.User = OtherUser + 1;
        var third = rig.SignIn("Third", Rig.Build + 30);
        third.Do(Rig.Queue);
        Keep(seats);
        rig.End(crowd[1]);
        crowd[1].Await<BattleSettleNtf>();
        var asked = party.Select(game => game.Ask(Rig.Queue)).ToList();
        rig.RunUntil(() => third.Record.MatchInfo is not null);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.True(
            party.Select((game, i) => asked[i] == RetBattleFull || IsRefused(game)).All(refused => refused),
            $"The party's searches were answered {string.Join(", ", asked)}"
        );
        Assert.All(party, game => Assert.Null(game.Record.MatchInfo));
    }

    [Fact]
    public void A_battle_whose_seats_only_take_their_seats_again_gives_its_arena_back_at_the_seats_idle_time()
    {
        using var rig = new Rig();
        rig.Referee.Arenas = new Arenas(1);
        var holder = rig.SignIn("Holder", Rig.Build);
        holder.Do(Rig.Queue);
        var seat = rig.Fight(holder)[0];
        seat.Send(Envelope.Encode(new ProcBattleReq()));
        var next = rig.SignIn("Next", Rig.Build + 1);
        next.Refuse(RetBattleFull, Rig.Queue);

        // Its client comes back to the seat now and then, and says nothing in the battle.
        var step = ServerRules.SeatIdle / 4;
        for (var waited = TimeSpan.Zero; waited < ServerRules.SeatIdle; waited += step)
        {
            rig.Skip(step.TotalSeconds);
            seat.Dispose();
            rig.Lines.Remove(seat);
            seat = new Line(rig, holder.Record.MatchInfo.Port);
            seat.Do(holder.Admission());
        }

        rig.Skip(1);
        next.Do(Rig.Queue);
        rig.RunUntil(() => next.Record.MatchInfo is not null);
    }

    // The seats' clients are heard, as those that play are.
    private static void Keep(IEnumerable<Line> seats)
    {
        foreach (var seat in seats)
        {
            seat.Send(Envelope.Encode(new ProcBattleReq()));
        }
    }

    private static bool IsRefused(Line game) =>
        game.Inbox.Exists(message => message.Body is CancelMatchNtf && (RetErrorCode)message.Head.Ret == RetBattleFull);
}
