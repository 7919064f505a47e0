/*
 * Turns a battle's verdict into changes to one player's record and a notice of what was earned.
 * Settle is the way in: it has Pay do the work unless the battle was void, then adds the total and
 * notifies the player. Pay and AwardChest fill the same RankSettlement as they change the record,
 * so what the client is told matches what was entered. Each call pays again, so a battle is to be
 * settled once for each player.
 */
namespace Kelm.LocalServer;

/// <summary>Enters a battle's result into a player's record and tells the client what it earned.</summary>
internal sealed class Settlement(ServerContext context, Rewards rewards)
{
    private MatchContent Rules => context.Content.Matches;

    public void Settle(Player player, BattleStatistics verdict)
    {
        var earned = new RankSettlement();
        if (verdict.WinTeamFlag != Battle.Void)
        {
            Pay(player, verdict, earned);
        }

        earned.RankGradeId = player.Rank.CurRankGradeId;
        // The sum is taken before the insert, so the total doesn't count itself: gains of 50 and
        // 20 give a first entry of 70. A void battle gets a total of 0.
        earned.RoleExpChange.Insert(
            0,
            Change(RoleExpChangeType.Total, earned.RoleExpChange.Sum(change => change.RoleExp))
        );

        PlayAgain.Offer(player, verdict);
        player.Notify(
            new BattleSettleNtf
            {
                MatchType = verdict.MatchType,
                FightMode = verdict.FightMode,
                RankSettlement = earned,
            }
        );
    }

    private static SettlementRoleExpChange Change(RoleExpChangeType type, int exp) =>
        new() { ChangeType = (int)type, RoleExp = exp };

    private void Pay(Player player, BattleStatistics verdict, RankSettlement earned)
    {
        // Throws, before anything is changed, when the player isn't among the verdict's fighters.
        var fighter = verdict.FighterStatistics.First(entry => entry.Uid == player.Uid);
        var hasWon = fighter.TeamFlag == verdict.WinTeamFlag;
        var gains = hasWon ? Rules.Victory : Rules.Defeat;

        var streak = CountBattle(player.Record.FightDataInfo.BattleInfo, hasWon);
        // A loss stops at zero: with 15 held and a change of -20, the larger of -20 and -15 takes
        // just 15. The streak already counts this battle, so the extra starts with the second win
        // in a row.
        earned.AwardRankExp = Math.Max(gains.RankExp, -player.Rank.CurRankGradeExp);
        earned.ExtraRankExp = streak > 1 ? Rules.WinStreakRankExp : 0;
        var grade = AddRankExp(player.Rank, earned.AwardRankExp + earned.ExtraRankExp);

        earned.RoleExpChange.Add(Change(RoleExpChangeType.Settlement, gains.RoleExp));
        if (player.Uid == verdict.RedMvpUid || player.Uid == verdict.BlueMvpUid)
        {
            earned.RoleExpChange.Add(Change(RoleExpChangeType.MvpAward, gains.MvpRoleExp));
        }

        // A card used twice must count once, since both losses would be capped against the same
        // held amount and together could pass below zero.
        foreach (var card in fighter.FightHeroInfo.UsedCards().Distinct())
        {
            var change = Math.Max(gains.CardExp, -player.Collection.SkillCardInfoMap[card].CurRankGradeExp);
            earned.SkillCard.Add(new RankSettlementSkillCard { SkillCardId = card, RankExpChange = change });
        }

        AwardChest(player, hasWon, earned);
        // The awards are those of the grade reached after this battle's change.
        rewards.Grant(
            player,
            AssetRef.Settlement,
            [
                .. hasWon ? grade.VictoryAward : grade.FailureAward,
                .. earned.SkillCard.Select(card =>
                    Rewards.Asset(AssetType.SkillCardGradeExp, card.SkillCardId, card.RankExpChange)
                ),
                Rewards.Asset(AssetType.RoleExp, 0, earned.RoleExpChange.Sum(change => change.RoleExp)),
            ]
        );
        QuestProgress.CountBattle(player, fighter, hasWon, context.Tables);
        Remember(player.Record.FightRecordInfo, verdict);
    }

    /// <summary>Returns the winning streak.</summary>
    private static int CountBattle(BattleInfo counters, bool hasWon)
    {
        counters.TotalCount++;
        counters.WinTotalCount += hasWon ? 1 : 0;
        counters.LoseStreakCount = hasWon ? 0 : counters.LoseStreakCount + 1;
        return counters.WinStreakCount = hasWon ? counters.WinStreakCount + 1 : 0;
    }

    /// <summary>
    /// Sets no lower bound itself; the caller has already capped the loss.
    /// </summary>
    private RankGradeProp AddRankExp(RankGradeInfo rank, int exp)
    {
        rank.CurRankGradeExp += exp;
        rank.CurRankGradeId = context.Tables.GetRankGradeId(rank.CurRankGradeExp);
        rank.MaxRankGradeExp = Math.Max(rank.MaxRankGradeExp, rank.CurRankGradeExp);
        rank.MaxRankGradeId = Math.Max(rank.MaxRankGradeId, rank.CurRankGradeId);
        return context.Tables.GetRankGradeProp(rank.CurRankGradeId)
            ?? throw new MissingRowException("rank_grade", rank.CurRankGradeId);
    }

    /// <summary>A victory earns a chest, and so do enough defeats; theirs waits until a slot is free.</summary>
    private void AwardChest(Player player, bool hasWon, RankSettlement earned)
    {
        var progress = player.Record.ChestSystemInfo.TimeChestInfo;
        var defeatsNeeded = context.Tables.GetChestOption(ChestOptionType.AwardTimeChestRankLoseCumulativeTimes)?.Value
            ?? int.MaxValue;
        if (!hasWon)
        {
            // Held at the number needed, so that the equality below stays true while a chest
            // waits: with 3 needed, a fourth defeat leaves 3 and tries again.
            progress.RankLoseTimes = Math.Min(progress.RankLoseTimes + 1, defeatsNeeded);
        }

        earned.LoseTimes = progress.RankLoseTimes;

        var cycle = Rules.ChestCycle.FindAll(context.Tables.m_ChestProp.ContainsKey);
        if (cycle.Count == 0 || !(hasWon || progress.RankLoseTimes == defeatsNeeded))
        {
            return;
        }

        // The sequence wraps around the cycle, 5 with three chests giving index 2, and moves on
        // only once a chest is stored.
        var chestId = cycle[progress.AwardChestSeq % cycle.Count];
        if (!rewards.TryStoreChest(player, chestId))
        {
            return;
        }

        earned.AwardChestId = chestId;
        progress.AwardChestSeq++;
        if (!hasWon)
        {
            progress.RankLoseTimes = 0;
        }
    }

    private void Remember(FightRecordInfo records, BattleStatistics verdict)
    {
        records.RecordMap[++records.CurMaxIdx] = verdict.Clone();
        // With 10 kept and a newest index of 12, the oldest kept is 3.
        records.CurMinIdx = Math.Max(1, records.CurMaxIdx - Rules.RecordsKept + 1);
        foreach (var old in records.RecordMap.Keys.Where(index => index < records.CurMinIdx).ToList())
        {
            records.RecordMap.Remove(old);
        }
    }
}
