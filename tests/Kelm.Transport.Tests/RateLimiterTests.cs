/*
 * Checks RateLimiter on a hand-moved TestClock, so refusals and admissions are tested to the exact
 * tick without real waiting.
 */
namespace Kelm.Transport.Tests;

public sealed class RateLimiterTests
{
    [Fact]
    public void A_rule_of_one_at_a_time_lets_the_next_in_exactly_its_interval_after_the_last_and_each_key_apart()
    {
        var clock = new TestClock();
        var interval = TimeSpan.FromMilliseconds(750);
        var limiter = new RateLimiter<int>(clock, Rate.Every(interval));

        Assert.True(limiter.TryTake(1));
        Assert.True(limiter.TryTake(2));
        // One tick short, key 1 is refused; that refusal must not restart its wait, or the take
        // one tick later would fail.
        clock.Advance(interval - TimeSpan.FromTicks(1));
        Assert.False(limiter.TryTake(1));
        clock.Advance(TimeSpan.FromTicks(1));
        Assert.True(limiter.TryTake(1));
        Assert.True(limiter.TryTake(2));
        Assert.False(limiter.TryTake(2));
    }

    [Fact]
    public void A_crowd_of_keys_that_comes_and_goes_is_forgotten_but_for_those_still_spent()
    {
        var clock = new TestClock();
        var interval = TimeSpan.FromSeconds(10);
        var limiter = new RateLimiter<int>(clock, Rate.Every(interval));

        // Ten thousand keys, each once, a thousand to an interval.
        const int Keys = 10_000;
        const int PerInterval = 1_000;
        for (var key = 0; key < Keys; key++)
        {
            Assert.True(limiter.TryTake(key));
            clock.Advance(interval / PerInterval);
        }

        Assert.InRange(limiter.Count, PerInterval, 3 * PerInterval);
        // Key k was taken at k × 10 ms and the clock now stands at 100 s, so keys 9001 to 9999 are
        // under 10 s old and still refused, while key 9000 is exactly 10 s old and passes.
        Assert.All(Enumerable.Range(Keys - PerInterval + 1, PerInterval - 1), key =>
            Assert.False(limiter.TryTake(key))
        );
        Assert.True(limiter.TryTake(Keys - PerInterval));
    }
}
