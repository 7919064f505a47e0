namespace Kelm.LocalServer.Tests;

/// <summary>
/// The battles that someone plays, of which the referee keeps pace with so many, shared among the users of the machine:
/// an arena that frees goes to the search of the user that holds fewest, which waits for it however many arenas, accounts
/// or searches the others keep, and is never refused for room nor cancelled once it waits; within one user the bound
/// alone stands; a cap keeps one user to so many; and a battle that nobody plays gives its arena back at the seat's idle
/// time.
/// </summary>
public sealed class ArenaSharesTests
{
    private const int CrowdUser = 1000;
    private const int OtherUser = 1001;

    // Holders each of a user of their own, from here on.
    private const int HolderUsers = 2000;

    [Fact]
    public void Another_users_search_takes_the_next_arena_freed_ahead_of_the_crowd_that_holds_them_all()
    {
        const int bound = 3;
        using var rig = new Rig();
        rig.Referee.Arenas = Uncapped(bound);
        rig.User = CrowdUser;
        // Each of a build of its own, so that each plays alone with robots.
        var crowd = Enumerable.Range(0, bound).Select(i => rig.SignIn($"Crowd {i}", Rig.Build + i)).ToList();
        crowd.ForEach(game => game.Do(Rig.Queue));
        var seats = rig.Fight([.. crowd]);
        var late = rig.SignIn("Late", Rig.Build + 10);
        // Six of one build, who fill a match the moment that they search.
        var party = Enumerable.Range(0, 6).Select(i => rig.SignIn($"Party {i}", Rig.Build + 11)).ToList();

        // Within one user the bound stands: its next search is refused at once.
        late.Refuse(RetBattleFull, Rig.Queue);

        // Another user's search is taken, and waits, past the robots' wait, told that it waits until a battle ends.
        rig.User = OtherUser;
        var newcomer = rig.SignIn("Newcomer", Rig.Build + 20);
        newcomer.Do(Rig.Queue);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.Null(newcomer.Record.MatchInfo);
        Assert.DoesNotContain(newcomer.Inbox, message => message.Body is CancelMatchNtf);
        Assert.True(newcomer.Last<PrepareMatchNtf>().PredictTime > SmallGame.Content.Matches.RobotFillWait);

        // The crowd searches again the moment that one of its battles is settled, which frees an arena: it is the
        // newcomer's, and the crowd's search waits for the next one.
        Keep(seats);
        rig.End(crowd[0]);
        crowd[0].Await<BattleSettleNtf>();
        late.Do(Rig.Queue);
        rig.RunUntil(() => newcomer.Record.MatchInfo is not null);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.Null(late.Record.MatchInfo);
        Assert.False(IsRefused(late));

        // A third user's search that has not yet waited for its robots when an arena is freed: the crowd's party, which
        // fills its match at once, and its late search give way to it, and wait.
        rig.User = OtherUser + 1;
        var third = rig.SignIn("Third", Rig.Build + 30);
        third.Do(Rig.Queue);
        Keep(seats);
        rig.End(crowd[1]);
        crowd[1].Await<BattleSettleNtf>();
        party.ForEach(game => game.Do(Rig.Queue));
        rig.RunUntil(() => third.Record.MatchInfo is not null);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.All(party.Append(late), game => Assert.True(game.Record.MatchInfo is null && !IsRefused(game)));
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(4, 4, true)]
    [InlineData(8, 8, false)]
    [InlineData(40, 40, true)]
    public void A_user_that_holds_none_is_matched_at_the_first_battle_end_beside_as_many_holders_as_arenas(
        int holders,
        int bound,
        bool secondAccounts
    )
    {
        using var rig = new Rig();
        rig.Referee.Arenas = Uncapped(bound);
        var held = Enumerable.Range(0, holders).Select(i => Holder(rig, HolderUsers + i, $"Holder {i}")).ToList();
        var seats = rig.Fight([.. held]);
        // Each holder's second account keeps a search waiting, of a build of its own.
        var seconds = secondAccounts
            ? Enumerable.Range(0, holders).Select(i => Holder(rig, HolderUsers + i, $"Second {i}")).ToList()
            : [];

        rig.User = OtherUser;
        var newcomer = rig.SignIn("Newcomer", Rig.Build + 100);
        newcomer.Do(Rig.Queue);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.Null(newcomer.Record.MatchInfo);

        // The first battle to end: its holder searches again as soon as it is settled.
        Keep(seats);
        rig.End(held[0]);
        held[0].Await<BattleSettleNtf>();
        held[0].Do(Rig.Queue);
        rig.RunUntil(() => newcomer.Record.MatchInfo is not null);
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.False(IsRefused(newcomer));
        Assert.Empty(held[0].All<MakeMatchNtf>());
        Assert.All(seconds, game => Assert.True(game.Record.MatchInfo is null && !IsRefused(game)));
    }

    [Fact]
    public void A_user_whose_searches_are_withdrawn_within_the_robots_wait_keeps_no_arena_from_those_behind_it()
    {
        const int bound = 2;
        var wait = TimeSpan.FromSeconds(SmallGame.Content.Matches.RobotFillWait);
        using var rig = new Rig();
        rig.Referee.Arenas = Uncapped(bound);
        var held = Enumerable.Range(0, bound).Select(i => Holder(rig, CrowdUser, $"Crowd {i}")).ToList();
        var seats = rig.Fight([.. held]);

        // Another user's account, never served, withdraws its search shortly before the robots' wait and sends it
        // again, at every step of the test from here on, which runs on in small steps so that none is missed.
        var fickle = Holder(rig, OtherUser, "Fickle");
        var sent = rig.Time.GetUtcNow();
        rig.Stepped += () =>
        {
            if (rig.Time.GetUtcNow() - sent >= wait * 0.8)
            {
                fickle.Post(new CancelMatchReq());
                fickle.Post(Rig.Queue);
                sent = rig.Time.GetUtcNow();
            }
        };
        void Pass(TimeSpan span)
        {
            var until = rig.Time.GetUtcNow() + span;
            rig.RunUntil(() => rig.Time.GetUtcNow() >= until);
        }

        // The crowd's search waits behind it, and takes the first arena freed.
        var late = Holder(rig, CrowdUser, "Late");
        Pass(wait * 2);
        Assert.Null(late.Record.MatchInfo);
        Keep(seats);
        rig.End(held[0]);
        held[0].Await<BattleSettleNtf>();
        rig.RunUntil(() => late.Record.MatchInfo is not null);

        // A third user's search that has not yet waited for its robots when the next arena frees still keeps it from
        // the crowd's search that has.
        held[0].Do(Rig.Queue);
        Pass(wait * 2);
        rig.User = OtherUser + 1;
        var third = rig.SignIn("Third", Rig.Build + 30);
        third.Do(Rig.Queue);
        Keep(seats);
        rig.End(held[1]);
        held[1].Await<BattleSettleNtf>();
        rig.RunUntil(() => third.Record.MatchInfo is not null);
        Pass(wait * 2);
        Assert.Empty(held[0].All<MakeMatchNtf>());
        Assert.False(IsRefused(held[0]));
        Assert.Empty(fickle.All<MakeMatchNtf>());
        Assert.True(fickle.All<CancelMatchNtf>().Count >= 4, "The fickle user withdrew too few searches.");
    }

    [Fact]
    public void Another_users_six_searches_beside_ten_holders_on_eight_arenas_are_all_matched_and_none_cancelled()
    {
        const int bound = 8;
        using var rig = new Rig();
        rig.Referee.Arenas = Uncapped(bound);
        // Alone, the crowd's searches past the bound are refused as the matches are made.
        var crowd = Enumerable.Range(0, 10).Select(i => Holder(rig, CrowdUser, $"Crowd {i}")).ToList();
        rig.RunUntil(() => crowd.TrueForAll(game => game.Record.MatchInfo is not null || IsRefused(game)));
        var waiting = crowd.FindAll(game => game.Record.MatchInfo is null);
        Assert.True(waiting.Count == 2 && waiting.TrueForAll(game => IsRefused(game)));
        // The battles that run, in the order that they began, which is the order that their time runs out.
        var running = new Queue<(Line Game, Line Seat)>(
            crowd.Except(waiting).Zip(rig.Fight([.. crowd.Except(waiting)]))
        );

        var others = Enumerable.Range(0, 6).Select(i => Holder(rig, OtherUser, $"Other {i}", search: false)).ToList();
        foreach (var other in others)
        {
            other.Do(Rig.Queue);
            rig.Skip(1);
        }

        // The crowd's refused players search again, and so does each of its players whose battle ends; each arena freed
        // goes to one search that waits, whose player takes the seat.
        rig.User = CrowdUser;
        List<Line> searching = [.. others, .. waiting.Where(game => game.Ask(Rig.Queue) == RetOk)];
        var ends = 0;
        for (; ends < 3 * bound && others.Exists(searching.Contains); ends++)
        {
            Keep(running.Select(battle => battle.Seat));
            var (ended, _) = running.Dequeue();
            rig.End(ended);
            ended.Await<BattleSettleNtf>();
            if (crowd.Contains(ended) && ended.Ask(Rig.Queue) == RetOk)
            {
                searching.Add(ended);
            }

            rig.RunUntil(() => searching.Exists(game => game.All<MakeMatchNtf>().Count > 0));
            var matched = searching.Single(game => game.All<MakeMatchNtf>().Count > 0);
            searching.Remove(matched);
            running.Enqueue((matched, rig.Fight(matched)[0]));
        }

        TestContext.Current.TestOutputHelper?.WriteLine($"The other user's six were matched after {ends} battle ends.");
        Assert.All(others, game => Assert.True(game.All<MakeMatchNtf>().Count == 1 && !IsRefused(game)));
        Assert.All(others, game => Assert.Empty(game.All<CancelMatchNtf>()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(2)]
    public void One_user_holds_at_most_its_cap_of_arenas_and_past_the_bound_alone_is_refused_at_once(int? cap)
    {
        const int bound = 4;
        var shares = cap is { } set ? ServerRules.ArenaShares with { MostForOne = set } : ServerRules.ArenaShares;
        var most = shares.MostForOne ?? bound;
        using var rig = new Rig();
        rig.Referee.Arenas = new Arenas(bound, shares);
        // Told that every arena is busy only where none is free, and else that its user asks too many at once.
        var refusal = most < bound ? RetFriendOnceOpCountTooMany : RetBattleFull;

        // Searches past its most, queued beside the rest, are refused as their matches are made; once the user holds
        // its most, one more search is refused at once.
        var holders = Enumerable.Range(0, most + 1).Select(i => Holder(rig, CrowdUser, $"Crowd {i}")).ToList();
        rig.RunUntil(() => holders.TrueForAll(game => game.Record.MatchInfo is not null || IsRefused(game, refusal)));
        Assert.Single(holders, game => IsRefused(game, refusal));
        rig.Fight([.. holders.Where(game => game.Record.MatchInfo is not null)]);
        Holder(rig, CrowdUser, "Late", search: false).Refuse(refusal, Rig.Queue);

        // Another user's search takes an arena that the cap left free, or else waits for one.
        var other = Holder(rig, OtherUser, "Other");
        rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
        Assert.Equal(most < bound, other.Record.MatchInfo is not null);
        Assert.False(IsRefused(other));
    }

    [Fact]
    public void A_battle_whose_seats_only_take_their_seats_again_gives_its_arena_back_at_the_seats_idle_time()
    {
        using var rig = new Rig();
        rig.Referee.Arenas = Uncapped(1);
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

    private static int sBuilds;

    // The order in which the arenas go, whatever cap the rules give one user.
    private static Arenas Uncapped(int bound) => new(bound, ServerRules.ArenaShares with { MostForOne = null });

    /// <summary>A player of this user, of a build of its own so that it plays alone with robots, searching at once.</summary>
    private static Line Holder(Rig rig, int user, string name, bool search = true)
    {
        rig.User = user;
        var game = rig.SignIn(name, Rig.Build + 1000 + Interlocked.Increment(ref sBuilds));
        if (search)
        {
            game.Do(Rig.Queue);
        }
        return game;
    }

    // The seats' clients are heard, as those that play are.
    private static void Keep(IEnumerable<Line> seats)
    {
        foreach (var seat in seats)
        {
            seat.Send(Envelope.Encode(new ProcBattleReq()));
        }
    }

    private static bool IsRefused(Line game, RetErrorCode refusal = RetBattleFull) =>
        game.Inbox.Exists(message => message.Body is CancelMatchNtf && (RetErrorCode)message.Head.Ret == refusal);
}
