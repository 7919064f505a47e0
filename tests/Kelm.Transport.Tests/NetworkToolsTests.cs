/*
 * Runs NetworkTools against a scripted echo function instead of a network, and checks what its two
 * events raise and in which order.
 */
using System.Net;

namespace Kelm.Transport.Tests;

public sealed class NetworkToolsTests
{
    [Fact]
    public async Task A_trace_passes_silent_hops_and_ends_at_the_target_and_results_wait_for_the_update()
    {
        var (router, target) = (IPAddress.Parse("192.0.2.1"), IPAddress.Parse("192.0.2.9"));
        // The router answers at one hop and the target from three; two hops give null, hence the
        // line "2 *". Any other address past one hop also gives null, hence NoAnswer for the
        // router's ping.
        var tools = new NetworkTools(
            (address, hops) =>
                Task.FromResult<Echo?>(
                    hops == 1 ? new Echo(router, 2, IsTarget: false)
                    : hops > 2 && address.Equals(target) ? new Echo(target, 40, IsTarget: true)
                    : null
                )
        );
        // Both events fill one list, so the order between trace lines and pings is checked too.
        var results = new List<(string, int)>();
        tools.OnTracerouteTool += (line, seq) => results.Add((line, seq));
        tools.OnPingTool += (ip, latency) => results.Add((ip, latency));

        await tools.Traceroute(target, 7);
        await tools.Ping(target);
        await tools.Ping(router);
        // The awaited calls have finished, yet no handler may run before Update.
        Assert.Empty(results);
        tools.Update();

        Assert.Equal(
            [
                ("1 192.0.2.1 2 ms", 7),
                ("2 *", 7),
                ("3 192.0.2.9 40 ms", 7),
                ("192.0.2.9", 40),
                ("192.0.2.1", NetworkTools.NoAnswer),
            ],
            results
        );
    }
}
