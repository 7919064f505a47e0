/*
 * Checks the server's running count of matched players against a plain model that works it out
 * from scratch. The case forms parties on two builds, then lets random ones queue or cancel, and
 * keeps its own list of who is waiting in step with the server. After each change Seat computes
 * the count for every waiting party, and each member must have been told the same number last. The
 * list has to follow the order of queueing, as Seat depends on it.
 */
namespace Kelm.LocalServer.Tests;

/// <summary>The counts the queue tells, against the whole queue seated anew for each party.</summary>
public sealed class QueueOracleTests : IDisposable
{
    private readonly Rig mRig = new();

    public void Dispose() => mRig.Dispose();

    [Fact]
    public void Every_party_is_shown_the_count_the_whole_queue_gives_it_over_random_comings_and_goings()
    {
        // The fixed seed repeats the same choices on every run, so a failing step can be reached
        // again.
        var random = new Random(3);
        List<(List<Line> Party, long Build)> parties = [];
        var name = 0;
        // Each build gets nine parties with 16 players in all. The second build shows that parties
        // of one do not count for the other.
        foreach (var build in new long[] { Rig.Build, Rig.Build + 1 })
        {
            foreach (var size in new[] { 1, 1, 1, 1, 2, 2, 2, 3, 3 })
            {
                List<Line> party = [.. Enumerable.Range(0, size).Select(_ => mRig.SignIn($"P{name++}", build))];
                if (size > 1)
                {
                    party[0].Do(new CreateTeamReq { MatchType = 1 });
                    foreach (var guest in party.Skip(1))
                    {
                        // The invitation must arrive before the guest can join, as the team's id
                        // and the inviter's are taken from it.
                        party[0].Do(new InviteToTeamReq { Uid = guest.Uid() });
                        var invitation = guest.Last<InviteToTeamNtf>();
                        guest.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
                    }
                }

                parties.Add((party, build));
            }
        }

        List<(List<Line> Party, long Build)> queue = [];
        for (var step = 0; step < 400; step++)
        {
            var (party, build) = parties[random.Next(parties.Count)];
            if (party[0].All<MakeMatchNtf>().Count > 0)
            {
                continue;
            }

            if (queue.FindIndex(ticket => ticket.Party == party) is var at and >= 0)
            {
                // Any member may cancel, and the whole party leaves the queue with them.
                party[random.Next(party.Count)].Do(new CancelMatchReq());
                queue.RemoveAt(at);
            }
            else
            {
                queue.Add((party, build));
                // Seated from the head of the queue, the newcomer would fill all six places. It is
                // taken out again before anything is sent, so list and server still agree and the
                // queue lives on.
                if (Seat(queue, queue[0]) == 6)
                {
                    queue.RemoveAt(queue.Count - 1);
                    continue;
                }

                if (party.Count == 1)
                {
                    party[0].Do(Rig.Queue);
                }
                else
                {
                    // A team queues once all its members are ready, and they have to get ready
                    // again after a cancel.
                    party.ForEach(member => member.Do(new PrepareTeamReq { Prepare = true }));
                }
            }

            // A match takes its players out of the queue and the game.
            queue.RemoveAll(ticket => ticket.Party[0].All<MakeMatchNtf>().Count > 0);
            foreach (var ticket in queue)
            {
                var expected = Seat(queue, ticket);
                foreach (var member in ticket.Party)
                {
                    Assert.True(
                        member.Last<PrepareMatchNtf>().CurMatcherCount == expected,
                        $"step {step}: a party of {ticket.Party.Count} shown "
                            + $"{member.Last<PrepareMatchNtf>().CurMatcherCount}, not {expected}; queue "
                            + string.Join(" ", queue.Select(t => $"{t.Party.Count}/{t.Build - Rig.Build}"))
                            + $"; matched {parties.Sum(t => t.Party[0].All<MakeMatchNtf>().Count)}; told {string.Join(",", member.All<PrepareMatchNtf>().Select(n => n.CurMatcherCount))}"
                    );
                }
            }
        }

        // Nothing of a ticket stays behind once it is gone, matched or cancelled.
        Assert.All(parties.Where(ticket => !queue.Exists(queued => queued.Party == ticket.Party)), ticket =>
            Assert.Equal(RetMatchNotInMatchPool, ticket.Party[0].Ask(new CancelMatchReq()))
        );
    }

    /// <summary>The party first, then larger parties first in the order of the queue, each on the emptier side.</summary>
    private static int Seat(List<(List<Line> Party, long Build)> queue, (List<Line> Party, long Build) first)
    {
        int[] sides = [0, 0];
        // Tickets compare by the party's list itself, so another party of the same size still
        // counts. The sort is stable and keeps equal sizes in queue order.
        var others = queue.Where(ticket => ticket != first && ticket.Build == first.Build).Select(t => t.Party.Count);
        foreach (var size in others.OrderByDescending(size => size).Prepend(first.Party.Count))
        {
            var side = sides[0] <= sides[1] ? 0 : 1;
            // A party that does not fit the emptier side fits neither and is passed over, but
            // smaller ones after it still get a try. With 2 first and 2, 2, 1 waiting, the sides
            // become 2 and 2, the third pair is left out, and the single makes it 3 and 2: the
            // count is 5.
            if (sides[side] + size <= 3)
            {
                sides[side] += size;
            }
        }
        return sides[0] + sides[1];
    }
}
