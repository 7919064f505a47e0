using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Kelm.Engine.Tests;

public sealed class NetworkWatchTests
{
    [Fact]
    public void Asking_whether_the_network_is_reachable_costs_less_than_one_listing_of_the_interfaces()
    {
        _ = Device.IsNetworkReachable;
        // Each at its best of a few tries, so that a busy machine's pause in one of them is not taken for their cost.
        var listing = Fastest(3, () =>
            _ = NetworkInterface.GetAllNetworkInterfaces().Select(n => n.OperationalStatus).ToList()
        );

        // A frame asks once a second and every 50 frames: a hundred askings are hours of play.
        var asking = Fastest(10, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ = Device.IsNetworkReachable;
            }
        });

        Assert.True(Device.IsNetworkReachable, "the loopback is up");
        Assert.True(asking < listing, $"100 askings took {asking} at best, one listing {listing}");
    }

    [Fact]
    public void A_look_at_the_interfaces_tells_what_their_listing_tells_and_makes_a_small_part_of_its_garbage()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Other systems' interfaces are read through the listing.");
        static bool Listed() =>
            NetworkInterface
                .GetAllNetworkInterfaces()
                .Any(n => n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);

        Assert.Equal(Listed(), Device.IsAnyInterfaceUp());
        // The watch looks once a second for as long as the game runs, and what it makes fills the collector's young
        // generation as the lobby stands idle.
        var listing = SteadyAllocation.Least(() => Listed());
        var look = SteadyAllocation.Least(() => Device.IsAnyInterfaceUp());
        Assert.True(look * 10 < listing, $"a look made {look} bytes, a listing {listing}");
    }

    private static TimeSpan Fastest(int tries, Action work)
    {
        var fastest = TimeSpan.MaxValue;
        for (var trial = 0; trial < tries; trial++)
        {
            var started = Stopwatch.GetTimestamp();
            work();
            var took = Stopwatch.GetElapsedTime(started);
            fastest = took < fastest ? took : fastest;
        }
        return fastest;
    }

    [Fact]
    public void A_slow_look_holds_up_only_the_first_reading_and_a_change_is_seen_within_the_interval()
    {
        var (isUp, looks) = (true, 0);
        using var watch = new NetworkWatch(
            () =>
            {
                Interlocked.Increment(ref looks);
                Thread.Sleep(150);
                return Volatile.Read(ref isUp);
            },
            TimeSpan.FromMilliseconds(50)
        );

        Assert.True(watch.Answer);
        Volatile.Write(ref isUp, false);
        var reading = Stopwatch.StartNew();
        var readings = 0;
        while (watch.Answer && reading.Elapsed < TimeSpan.FromSeconds(10))
        {
            readings++;
        }

        Assert.False(watch.Answer);
        Assert.True(readings > 1000, $"{readings} readings while a look was under way");
        // Looks that would overlap are skipped, not stacked behind one another.
        Assert.True(Volatile.Read(ref looks) <= reading.Elapsed.TotalMilliseconds / 150 + 3, $"{looks} looks");
    }
}
