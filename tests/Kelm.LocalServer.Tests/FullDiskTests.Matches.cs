namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>Matches whose players' records the full disk refused.</summary>
    public sealed class Matches : FullDiskTests
    {
        [Fact]
        public void A_match_that_the_full_disk_refused_leaves_its_arena_to_the_next_one_at_once()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var rig = new Rig(folder: mFolder);
            // One arena: a battle that kept it would hold up every match after it.
            var arenas = new Arenas(1, ServerRules.ArenaShares with { MostForOne = null });
            rig.Referee.Arenas = arenas;
            rig.SignIn("Ada");

            // A login on the full disk keeps her record's changes in memory, so the match that seats her cannot be
            // saved: she is told it is cancelled, and never of the match.
            Fill();
            rig.ExpectedErrors = 5;
            rig.Skip(1.1);
            var (result, ada) = rig.Login("Ada");
            Assert.Equal(RetOk, result);
            ada.Do(Rig.Queue);
            rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
            Assert.NotEmpty(ada.All<CancelMatchNtf>());
            Assert.Empty(ada.All<MakeMatchNtf>());
            Assert.Equal(arenas.Bound, arenas.Look().Free);
            Assert.Empty(rig.Referee.Expected);

            // Once the disk has room, her next search is matched within the robots' wait, long before the loading
            // time-out of a battle that nobody joins.
            File.Delete(mFiller);
            ada.Do(Rig.Queue);
            rig.Skip(SmallGame.Content.Matches.RobotFillWait + 1);
            Assert.Single(ada.All<MakeMatchNtf>());
            Assert.Single(rig.Referee.Expected);
        }
    }
}
