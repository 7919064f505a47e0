/*
 * Copies a finished battle's result, together with the match's fight mode and match type, into the
 * protocol's statistics message. Report is the one entry point: it fills the battle-wide fields,
 * has Mvp pick a fighter for each of the two teams, and has Describe convert the fighters. Nothing
 * is kept between calls and the inputs are only read.
 */
using ProtoComm;
using BattleStatistics = ProtoComm.BattleStatistics;

namespace Kelm.Battle;

/// <summary>
/// Turns the simulation's result into the battle statistics of a match: what a client reports, and what the server's
/// replay judges by.
/// </summary>
public static class MatchOutcome
{
    public static BattleStatistics Report(BattleResultInfo result, MatchInfo match)
    {
        var fighters = result.BattleDataStatistics.Fighters;
        // EndFlag is set whatever the result holds. A team without fighters gets MVP uid 0, which
        // is also what a fighter whose own Uid is 0 would give.
        var report = new BattleStatistics
        {
            WinTeamFlag = result.WinTeamFlag,
            EndFlag = true,
            TeamBaseHealth =
            {
                result.BattleDataStatistics.TeamBaseHealth.Select(entry => new TeamBaseHealth
                {
                    TeamFlag = entry.TeamFlag,
                    Health = entry.TeamBaseHealth,
                }),
            },
            FightMode = match.FightMode,
            MatchType = match.MatchType,
            ReportSvrFrame = result.ReportFrame,
            TotalTime = result.BattleDataStatistics.TotalTime,
            StatusHash = result.StatusHash,
            RedMvpUid = Mvp(fighters, TeamFlag.TeamRed),
            BlueMvpUid = Mvp(fighters, TeamFlag.TeamBlue),
        };
        // Select keeps the order, so entry i here describes entry i of the result's fighters.
        report.FighterStatistics.Add(fighters.Select(Describe));
        return report;
    }

    // Of equal scores the first wins.
    private static ulong Mvp(IEnumerable<FighterDataStatistics> fighters, TeamFlag team) =>
        fighters.Where(fighter => fighter.TeamFlag == (int)team).MaxBy(fighter => fighter.MvpScore)?.Uid ?? 0;

    /// <summary>
    /// FighterData must be set, since the name and robot flag are read from it unchecked. The name
    /// must not be null either, because protobuf string setters throw on null. Casts are rebuilt
    /// one by one as the protocol's own CastSkillInfo.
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
