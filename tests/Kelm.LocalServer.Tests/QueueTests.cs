namespace Kelm.LocalServer.Tests;

/// <summary>What the queue tells the parties in it while others come and go.</summary>
public sealed class QueueTests : IDisposable
{
    private readonly Rig mRig = new();

    public void Dispose() => mRig.Dispose();

    [Fact]
    public void A_party_is_told_its_count_only_when_it_changes_and_always_the_right_one()
    {
        var (ada, bo, cy, dee) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"), mRig.SignIn("Cy"), mRig.SignIn("Dee"));
        // Each of the crowd has a build of its own, so it is matched with nobody here.
        var crowd = Enumerable.Range(0, 10).Select(i => mRig.SignIn($"Crowd {i}", build: 2000 + i)).ToList();
        ada.Do(new CreateTeamReq { MatchType = 1 });
        ada.Do(new InviteToTeamReq { Uid = bo.Uid() });
        var invitation = bo.Last<InviteToTeamNtf>();
        bo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        ada.Do(new PrepareTeamReq { Prepare = true });
        bo.Do(new PrepareTeamReq { Prepare = true });
        cy.Do(Rig.Queue);
        for (var round = 0; round < 2; round++)
        {
            crowd.ForEach(game => game.Do(Rig.Queue));
            crowd.ForEach(game => game.Do(new CancelMatchReq()));
        }

        crowd.ForEach(game => game.Do(Rig.Queue));
        dee.Do(Rig.Queue);
        Assert.Equal([4], dee.All<PrepareMatchNtf>().Select(told => told.CurMatcherCount));
        dee.Do(new CancelMatchReq());
        Assert.Equal([3, 4, 3], cy.All<PrepareMatchNtf>().Select(told => told.CurMatcherCount));
        cy.Do(new CancelMatchReq());
        mRig.Skip(0);

        // The team of two and a single share a side; two singles take one side each and wait for a third.
        Assert.Equal([2, 3, 4, 3, 2], ada.All<PrepareMatchNtf>().Select(told => told.CurMatcherCount));
        Assert.Equal([2, 3, 4, 3, 2], bo.All<PrepareMatchNtf>().Select(told => told.CurMatcherCount));
        Assert.All(crowd, game => Assert.Single(game.All<PrepareMatchNtf>()));
        Assert.Empty(ada.All<MakeMatchNtf>());
    }

    [Fact]
    public void Six_of_one_build_are_matched_at_once_whatever_older_tickets_of_other_builds_wait_for()
    {
        // Each of the crowd has a build of its own, and queues just before the six: none can fill a match.
        var crowd = Enumerable.Range(0, 4).Select(i => mRig.SignIn($"Crowd {i}", build: 2000 + i)).ToList();
        var six = Enumerable.Range(0, 6).Select(i => mRig.SignIn($"Player {i}")).ToList();
        crowd.ForEach(game => game.Do(Rig.Queue));
        six.ForEach(game => game.Do(Rig.Queue));
        mRig.Skip(0);

        Assert.All(six, game => Assert.Single(game.All<MakeMatchNtf>()));
        Assert.All(crowd, game => Assert.Empty(game.All<MakeMatchNtf>()));
    }
}
