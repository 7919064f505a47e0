namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>Teams and queues told the truth of what a full disk refused.</summary>
    public sealed class Teams : FullDiskTests
    {
        [Fact]
        public void A_change_that_the_full_disk_refused_reaches_the_team_once_it_is_made_again()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var server = new ServerProcess(mFolder).Untimed();
            using var rig = Rig.Of(server, server.Start());
            using var ada = rig.SignIn("Ada");
            using var bo = rig.SignIn("Bo");
            ada.Do(new CreateTeamReq { MatchType = 1 });
            ada.Do(new InviteToTeamReq { Uid = bo.Uid() });
            var invitation = bo.Await<InviteToTeamNtf>();
            bo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });

            Fill();
            Assert.Equal(RetServerInnerError, ada.Ask(new EditSignatureReq { Signature = "Back soon" }));
            File.Delete(mFiller);
            ada.Do(new EditSignatureReq { Signature = "Back soon" });

            // The refused change was never told: the one that holds must be.
            rig.WaitUntil(
                () =>
                    bo.All<TeamInfoNtf>()
                        .Any(told => told.TeamInfo.Members[ada.Uid()].PlayerInfo.RoleInfo.Signature == "Back soon"),
                5
            );
        }

        [Fact]
        public void A_party_left_in_the_queue_by_a_match_the_full_disk_refused_is_told_its_true_count()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var rig = new Rig(folder: mFolder, realTables: Tables);
            var singles = Enumerable.Range(0, 5).Select(i => rig.SignIn($"Single {i}")).ToList();
            var (ada, bo) = (rig.SignIn("Ada"), rig.SignIn("Bo"));
            ada.Do(new CreateTeamReq { MatchType = 1 });
            ada.Do(new InviteToTeamReq { Uid = bo.Uid() });
            var invitation = bo.Await<InviteToTeamNtf>();
            bo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
            ada.Do(new PrepareTeamReq { Prepare = true });

            // A login on the full disk keeps its record's changes in memory, so a match that seats her cannot be saved.
            Fill();
            // Each save of her records that the disk refuses is told, and so is what the stop could not save of them.
            rig.ExpectedErrors = 7;
            rig.Skip(1.1);
            var (result, again) = rig.Login("Single 0");
            Assert.Equal(RetOk, result);
            singles[0] = again;

            // The team makes a full match of itself and four singles, which the disk refuses; the fifth single stays.
            singles.ForEach(game => game.Do(Rig.Queue));
            bo.Do(new PrepareTeamReq { Prepare = true });
            var left = singles[^1];
            var since = rig.Time.GetTimestamp();
            rig.RunUntil(() => singles[0].All<CancelMatchNtf>().Count > 0);
            Assert.Equal(6, left.All<PrepareMatchNtf>().Max(told => told.CurMatcherCount));
            // Before her robots' wait is out, which would end her wait either way.
            rig.RunUntil(() => left.Last<PrepareMatchNtf>().CurMatcherCount == 1 || left.All<MakeMatchNtf>().Count > 0);
            Assert.Equal(1, left.Last<PrepareMatchNtf>().CurMatcherCount);
            Assert.True(rig.Time.GetElapsedTime(since) < TimeSpan.FromSeconds(5));
        }
    }
}
