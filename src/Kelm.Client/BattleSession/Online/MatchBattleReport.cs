/*
 * Builds the statistics message that a client sends about a finished match. Build starts from the
 * outcome that BattleRecords draws from the result, adds the match's modes, the closing frame and
 * the status hash, picks each team's best player with Mvp and lets Describe turn each fighter into
 * its message form.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Turns the simulation's result into the report that the server compares with the other players'.</summary>
internal static class MatchBattleReport
{
    public static BattleStatistics Build(BattleResultInfo result, MatchInfo match)
    {
        var fighters = result.BattleDataStatistics.Fighters;
        var report = BattleRecords.Outcome(result);
        report.FightMode = match.FightMode;
        report.MatchType = match.MatchType;
        report.ReportSvrFrame = result.ReportFrame;
        report.TotalTime = result.BattleDataStatistics.TotalTime;
        report.StatusHash = result.StatusHash;
        // The highest MvpScore within the team decides: scores 5, 9 and 9 give the second
        // fighter's uid. A team without fighters gives 0.
        report.RedMvpUid = Mvp(fighters, TeamFlag.TeamRed);
        report.BlueMvpUid = Mvp(fighters, TeamFlag.TeamBlue);
        report.FighterStatistics.Add(fighters.Select(Describe));
        return report;
    }

    // Of equal scores the first wins.
    private static ulong Mvp(IEnumerable<FighterDataStatistics> fighters, TeamFlag team) =>
        fighters.Where(fighter => fighter.TeamFlag == (int)team).MaxBy(fighter => fighter.MvpScore)?.Uid ?? 0;

    /// <summary>
    /// Copies the simulation's figures into new message objects. The braces after CastSkillArray
    /// add to the list that the new message already has, as a repeated field cannot be assigned;
    /// each cast is rebuilt because the simulation has its own type for it.
    /// </summary>
    private static FighterStatistics Describe(FighterDataStatistics fighter) =>
        new()
        {
            Uid = fighter.Uid,
            TeamFlag = fighter.TeamFlag,
            Nickname = fighter.FighterData.NickName,
            IsRobot = fighter.FighterData.IsRobot,
            MvpScore = fighter.MvpScore,
            FighterBattleInfo = new()
            {
                InvadeCount = fighter.InvadeCount,
                KillHeroCount = fighter.KillCount,
                KillBossCount = fighter.KillBossCount,
                KillInvadeHeroCount = fighter.KillInvadeHeroCount,
                InvadeKillHeroCount = fighter.InvadeKillHeroCount,
                SoliderDamage = fighter.SoliderDamage,
                HeroDamage = fighter.HeroDamage,
                RecoveryHp = fighter.RecoveryHp,
                PickupBuffCount = fighter.PickupBuffCount,
                CastSkillArray =
                {
                    fighter.CastSkillArray.Select(cast => new ProtoComm.CastSkillInfo
                    {
                        SkillCardId = cast.SkillCardId,
                        CastCount = cast.CastCount,
                    }),
                },
            },
        };
}
