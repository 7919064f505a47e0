namespace Kelm.Transport.Tests;

public sealed class TokenBucketTests
{
    // From a full bucket of 5 at 2 a second: what is taken, then how long passes, then how many may be taken.
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 0.4, 0)]
    [InlineData(5, 0.5, 1)]
    [InlineData(5, 2.2, 4)]
    [InlineData(5, 60, 5)]
    [InlineData(2, 60, 5)]
    public void A_pace_earns_so_many_a_second_on_its_clock_up_to_its_burst(int taken, double seconds, int left)
    {
        var clock = new TestClock();
        var pace = new TokenBucket(clock, perSecond: 2, burst: 5);
        for (var i = 0; i < taken && pace.Refill() > 0; i++)
        {
            pace.Take();
        }

        clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(left, pace.Refill());
    }
}
