using Kelm.Engine;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The content port's places on a clock that moves only when told, with two places, a room for three newcomers and
/// one connection given away winding down at most.
/// </summary>
public sealed class ContentRulesTests
{
    private static readonly ContentRules Rules = new(Places: 2) { WaitingRoom = 3, ClosingRoom = 1 };

    private readonly ManualClock mClock = new();
    private readonly ContentPlaces mPlaces;
    private readonly Dictionary<string, string> mClosed = [];

    public ContentRulesTests() => mPlaces = new ContentPlaces(Rules, mClock);

    private ContentPlaces.Ticket Come(string name) =>
        mPlaces.Come(name, reason => mClosed[name] = reason)
        ?? throw new InvalidOperationException($"{name} was refused.");

    /// <param name="answering">Whether its request arrives whole at once.</param>
    private ContentPlaces.Ticket Seat(string name, bool answering = true)
    {
        var ticket = Come(name);
        mPlaces.Asked(ticket);
        Assert.True(Outcome(ticket) == true, $"{name} has no place.");
        if (answering)
        {
            mPlaces.Begin(name);
        }

        return ticket;
    }

    // True once it has a place, false once it has given way, null while it waits.
    private static bool? Outcome(ContentPlaces.Ticket ticket) =>
        ticket.Admitted.IsCompletedSuccessfully ? ticket.Admitted.Result : null;

    [Fact]
    public void Newcomers_that_keep_still_hold_no_place_and_give_way_in_a_full_room_or_once_their_silence_is_up()
    {
        var still = new[] { Come("first"), Come("second"), Come("third") };
        mClock.Advance(TimeSpan.FromSeconds(1));
        // The room is full of those that keep still: the one there longest goes, and the newcomer that asks finds the
        // places free.
        var asking = Come("asks");
        Assert.Equal(new[] { "first" }, mClosed.Keys);
        Assert.False(Outcome(still[0]));
        mPlaces.Asked(asking);
        Assert.True(Outcome(asking));

        Assert.Equal(Rules.Silence - TimeSpan.FromSeconds(1), mPlaces.Left(still[1]));
        mClock.Advance(Rules.Silence - TimeSpan.FromSeconds(1) - TimeSpan.FromMilliseconds(1));
        mPlaces.Review(still[1]);
        Assert.Null(Outcome(still[1]));
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        mPlaces.Review(still[1]);
        Assert.False(Outcome(still[1]));
        Assert.Equal(new[] { "first", "second" }, mClosed.Keys.Order());
    }

    [Fact]
    public void One_that_asks_while_every_place_is_held_waits_first_come_and_after_a_while_takes_the_longest_held()
    {
        var longest = Seat("longest");
        mClock.Advance(TimeSpan.FromSeconds(1));
        var later = Seat("later");
        var first = Come("first");
        var second = Come("second");
        mPlaces.Asked(first);
        mClock.Advance(TimeSpan.FromMilliseconds(100));
        mPlaces.Asked(second);

        // A place that frees goes to the first that asked.
        mClock.Advance(Rules.MostWait - TimeSpan.FromMilliseconds(200));
        mPlaces.Review(first);
        Assert.Null(Outcome(first));
        mPlaces.Leave(later);
        Assert.True(Outcome(first));
        Assert.Null(Outcome(second));

        // Once it has waited its while, the one held longest gives way.
        mClock.Advance(TimeSpan.FromMilliseconds(199));
        mPlaces.Review(second);
        Assert.Null(Outcome(second));
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        mPlaces.Review(second);
        Assert.True(Outcome(second));
        Assert.Equal(new[] { "longest" }, mClosed.Keys);
        Assert.True(longest.GivenAway);
    }

    [Fact]
    public async Task Newcomers_wait_in_the_systems_queue_past_a_room_full_of_those_that_ask_or_of_those_winding_down()
    {
        var longest = Seat("longest");
        Seat("later");
        var asking = new[] { Come("a"), Come("b"), Come("c") };
        // Those that have not asked yet give way to a newcomer.
        Assert.True(mPlaces.Room(TestContext.Current.CancellationToken).IsCompletedSuccessfully);
        foreach (var ticket in asking)
        {
            mPlaces.Asked(ticket);
        }

        var room = mPlaces.Room(TestContext.Current.CancellationToken);
        Assert.False(room.IsCompleted);

        // One takes the place of the one held longest, which winds down: the room has room, the closing none.
        mClock.Advance(Rules.MostWait);
        mPlaces.Review(asking[0]);
        Assert.True(Outcome(asking[0]));
        Assert.False(room.IsCompleted);

        mPlaces.Leave(longest);
        await room.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.True(mPlaces.Room(TestContext.Current.CancellationToken).IsCompletedSuccessfully);
    }

    [Fact]
    public void One_seated_a_while_ago_whose_request_has_not_arrived_whole_gives_way_at_once_to_one_that_asks()
    {
        Seat("slow", answering: false);
        Seat("answered");
        mClock.Advance(Rules.MostWait - TimeSpan.FromMilliseconds(1));
        var early = Come("early");
        mPlaces.Asked(early);
        Assert.Null(Outcome(early));

        mClock.Advance(TimeSpan.FromMilliseconds(1));
        var asking = Come("asks");
        mPlaces.Asked(asking);
        Assert.True(Outcome(early));
        Assert.Null(Outcome(asking));
        Assert.Equal(new[] { "slow" }, mClosed.Keys);
    }
}
