namespace Kelm.LocalServer.Tests;

public abstract partial class FullDiskTests
{
    /// <summary>Settlements that come while the disk is full, and the next start that takes them up.</summary>
    public sealed class Settlements : FullDiskTests
    {
        [Fact]
        public void A_settlement_late_for_a_full_disk_is_settled_by_the_next_start()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var rig = new Rig(folder: mFolder);
            var game = rig.SignIn("Ada");
            game.Do(Rig.Queue);
            rig.Fight(game);
            Fill();
            // The save that the settlement tries, and the stop's try of it once more.
            rig.ExpectedErrors = 2;
            rig.End(game);
            rig.RunUntil(() => game.Inbox.Exists(message => message.Body is BattleSettleNtf));
            Assert.Equal(
                RetBattleSettleLate,
                (RetErrorCode)game.Inbox.Single(message => message.Body is BattleSettleNtf).Head.Ret
            );

            // The stop tries the full disk once more and sets the settlement aside; the next start, on a disk with room, has it.
            game.Dispose();
            rig.Lines.Remove(game);
            rig.Restart(() => Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete));
            var record = rig.SignIn("Ada").Record;
            Assert.Equal(
                (1, SmallGame.Content.Matches.Victory.RankExp),
                (record.FightDataInfo.BattleInfo.TotalCount, record.FightDataInfo.RankGradeInfo.CurRankGradeExp)
            );
            Assert.True(record.RoleInfo is not { RoleLevel: 1, RoleExp: 0 }, "The battle gave no role experience.");
        }

        /// <summary>A kill leaves the server no stop of its own to try the disk again at: what was set aside must do.</summary>
        [Fact]
        public async Task A_settlement_late_for_a_full_disk_is_settled_by_the_next_start_after_a_kill()
        {
            Assert.SkipUnless(mIsMounted, "A small filesystem takes root to mount.");
            using var server = new ServerProcess(mFolder).Untimed();
            BattleStatistics verdict;
            using (var rig = Rig.Of(server, server.Start("--speed", "10")))
            {
                var game = rig.SignIn("Ada");
                game.Do(Rig.Queue);
                var battle = rig.TakeSeat(game);
                var match = game.Record.MatchInfo.Clone();

                // The battle waits for its seat's loading only so long, and the robots' outcome, played out here first,
                // takes a busy machine longer than that at ten times the pace: the server keeps the game's pace meanwhile.
                // Then the battle plays as fast as its replay follows it.
                var pace = Path.Combine(server.Folder, ProfileServer.PaceFileName);
                File.WriteAllText(pace, "1");
                var outcome = Task.Run(() => RobotBattle.Outcome(match));
                rig.WaitUntil(() => outcome.IsCompleted, 180);
                verdict = await outcome;
                File.WriteAllText(pace, $"{RobotBattle.FollowedPace}");
                battle.Do(new ReportLoadingReq { LoadingValue = 100 });
                Fill();

                // As its game does: the end reported once its frame has come.
                rig.WaitUntil(
                    () => battle.All<BattleFrameNtf>() is [.., var last] && last.Frame >= verdict.ReportSvrFrame,
                    120
                );
                battle.Send(Envelope.Encode(new ReportBattleReq { BattleStatistics = verdict }));
                rig.WaitUntil(() => game.Inbox.Exists(message => message.Body is BattleSettleNtf), 30);
                Assert.Equal(
                    RetBattleSettleLate,
                    (RetErrorCode)game.Inbox.Single(message => message.Body is BattleSettleNtf).Head.Ret
                );
                server.Kill();
            }

            // The settlement was set aside the moment it was late, beside the records or elsewhere: the next start has it.
            Array.ForEach(Directory.GetFiles(mFolder, "filler*"), File.Delete);
            server.Log.Clear();
            using var again = Rig.Of(server, server.Start("--speed", "10"));
            var record = again.SignIn("Ada").Record;
            var hasWon =
                verdict.FighterStatistics.Single(fighter => fighter.Uid == record.AccountInfo.Uid).TeamFlag
                == verdict.WinTeamFlag;
            Assert.Equal(
                (1, hasWon ? 30 : 0),
                (record.FightDataInfo.BattleInfo.TotalCount, record.FightDataInfo.RankGradeInfo.CurRankGradeExp)
            );
            Assert.True(record.RoleInfo is not { RoleLevel: 1, RoleExp: 0 }, "The battle gave no role experience.");
            Assert.Contains(server.Log, line =>
                line.Contains("took up the settlements", StringComparison.Ordinal)
                && line.Contains($"{record.AccountInfo.Uid} in battle", StringComparison.Ordinal)
            );
        }
    }
}
