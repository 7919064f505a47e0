namespace Kelm.Transport.Tests;

public sealed class RoomTests
{
    // A full room of one user's members, all come at one time, and another user's newcomer.
    [Theory]
    [InlineData(false, "first")]
    [InlineData(true, "third")]
    public void A_newcomer_of_another_user_takes_the_place_of_the_oldest_or_where_it_is_so_told_the_newest(
        bool newestGivesWay,
        string leaving
    )
    {
        var clock = new TestClock();
        var room = new Room<string>(
            3,
            clock,
            shares: SharePolicy.Equal,
            userOf: member => member.StartsWith("other", StringComparison.Ordinal) ? 2 : 1,
            newestGivesWay: newestGivesWay
        );
        foreach (var member in new[] { "first", "second", "third" })
        {
            Assert.True(room.TryEnter(member, _ => true, out _));
        }

        Assert.True(room.TryEnter("other", _ => true, out var left));
        Assert.Equal(leaving, left);

        // Of its own user a newcomer takes no place that none of them gives.
        Assert.False(
            room.TryEnter("other too", member => member.StartsWith("other", StringComparison.Ordinal) is false, out _)
        );
    }
}
