/*
 * Runs a client and a server over an in-memory network on a shared manual clock, so the outage
 * takes no real waiting. The theory picks a port's server rules with the matching relink schedule,
 * cuts the link and restores it just before the final attempt. Event handlers record progress in
 * locals, which RunUntil polls while it moves time.
 */
using Kelm.Transport.Tests;

namespace Kelm.LocalServer.Tests;

/// <summary>A game whose link stays lost until its last relink still finds its connection kept on the server.</summary>
public sealed class ResumeWindowTests
{
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(10);

    [Theory]
    [InlineData("game")]
    [InlineData("battle")]
    public void The_last_relink_of_the_games_schedule_resumes_the_same_connection(string port)
    {
        var (rules, schedule) =
            port == "game"
                ? (Server.PlayerPortRules, ConnectionRules.GameRelinks)
                : (Server.BattlePortRules, ConnectionRules.BattleRelinks);
        var clock = new TestClock();
        var network = new MemoryNetwork(clock);
        using var server = new FlowServer(network, clock, rules);
        using var client = new FlowClient(network, clock, ConnectionRules.MagicNumber);
        client.RelinkIntervals.AddRange(schedule);
        var (relinks, isRelinked) = (0, false);
        DisconnectReason? ended = null;
        client.Relinking += (count, _) => relinks = count;
        client.Relinked += () => isRelinked = true;
        client.Disconnected += reason => ended = reason;
        List<FlowConnection> heard = [];
        server.Received += (connection, _) => heard.Add(connection);
        client.Connect([("host", server.Port)], ConnectionRules.MultiAddressConnect);
        RunUntil(() => client.IsConnected);
        client.Send([1]);
        RunUntil(() => heard.Count == 1);

        network.IsUnreachable = true;
        network.Cut();
        // The network comes back only as the schedule's last attempt sets out.
        RunUntil(() => relinks == schedule.Count - 1);
        // The wait counts from the announcement of the attempt before last: with three intervals,
        // relinks is 2 and schedule[1] must pass. Stopping one Step short has the network back
        // before the third.
        var last = clock.GetUtcNow() + TimeSpan.FromMilliseconds(schedule[^2]) - Step;
        RunUntil(() => clock.GetUtcNow() >= last);
        network.IsUnreachable = false;
        // Also stops on a disconnect, so the assertion below shows its reason instead of a
        // timeout.
        RunUntil(() => isRelinked || ended is not null);

        Assert.Null(ended);
        Assert.Equal(schedule.Count, relinks);
        Assert.True(client.Send([2]));
        RunUntil(() => heard.Count == 2);
        // Reference equality tells a resumed connection from a newly accepted one.
        Assert.Same(heard[0], heard[1]);

        void RunUntil(Func<bool> condition)
        {
            // Each call gets its own limit of two resume windows, in simulated time.
            var limit = clock.GetUtcNow() + ConnectionRules.ResumeWindow + ConnectionRules.ResumeWindow;
            while (!condition())
            {
                Assert.True(clock.GetUtcNow() < limit, "Gave up waiting.");
                clock.Advance(Step);
                client.Update();
                server.Update();
            }
        }
    }
}
