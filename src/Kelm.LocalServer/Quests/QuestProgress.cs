/*
 * Moves the running quests of a player forward, either by a plain amount for one condition type or
 * from the statistics of a finished fight. Both ways go through Advance, which asks a measuring
 * function how much each quest gains and finishes those that reach their goal. For a fight,
 * Applies first checks the hero or the cards used, then Measure reads the counter that belongs to
 * the condition type.
 */
using static RES.QuestConditionType;

namespace Kelm.LocalServer;

/// <summary>Counts what a player does toward the running quests.</summary>
internal static class QuestProgress
{
    /// <summary>What the parameter of a condition names.</summary>
    public static QuestConditionParamType SubjectOf(QuestConditionType type) =>
        type switch
        {
            UseHeroBattle
            or UseHeroWinBattle
            or UseHeroDamageToMonster
            or UseHeroDamageToEnemy
            or UseHeroKillEnemyHero => QuestConditionParamType.Hero,
            ChooseSkillCardBattle
            or ChooseSkillCardWinBattle
            or ChooseSkillCardDamageToMonster
            or ChooseSkillCardDamageToEnemy
            or ChooseSkillCardKillEnemyHero => QuestConditionParamType.SkillCard,
            UseQualitySkillCard => QuestConditionParamType.SkillCardQuality,
            _ => QuestConditionParamType.Invalid,
        };

    /// <summary>
    /// The parameter of the condition is not looked at here: a quest gains by its type alone.
    /// </summary>
    public static void Count(Player player, QuestConditionType type, int amount) =>
        Advance(player, condition => condition.Type == (int)type ? amount : 0);

    public static void CountBattle(Player player, FighterStatistics fighter, bool hasWon, Table tables) =>
        Advance(player, condition =>
            Applies(condition, fighter.FightHeroInfo) ? Measure(condition, fighter, hasWon, tables) : 0
        );

    private static void Advance(Player player, Func<QuestConditionInfo, long> measure)
    {
        foreach (var quest in player.Record.QuestSystemInfo.QuestInfoMap.Values)
        {
            if (quest.QuestStatus != (int)QuestStatusType.Running)
            {
                continue;
            }

            var condition = quest.QuestConditionInfo;
            // The gain is held between zero and what is still missing, so the value never falls or
            // overshoots: at 8 of 10, a gain of 5 adds 2. This also makes the cast to int fit.
            // Math.Clamp throws if the value already exceeds the goal.
            condition.CurValue += (int)
                Math.Clamp(measure(condition), 0, condition.CompletionValue - condition.CurValue);
            if (condition.CurValue == condition.CompletionValue)
            {
                quest.QuestStatus = (int)QuestStatusType.Finished;
            }
        }
    }

    /// <summary>
    /// A condition on card quality passes here, since its casts are filtered one by one in Measure.
    /// A card condition needs at least one used card, even when its parameter is 0.
    /// </summary>
    private static bool Applies(QuestConditionInfo condition, HeroInfo hero) =>
        SubjectOf((QuestConditionType)condition.Type) switch
        {
            QuestConditionParamType.Hero => Matches(condition, hero.HeroId),
            QuestConditionParamType.SkillCard => hero.UsedCards().Any(card => Matches(condition, card)),
            _ => true,
        };

    /// <summary>
    /// Types without a counter measure 0 and so gain nothing from a fight. Casts are summed as long
    /// to keep the sum from overflowing, and a card without a table row is left out.
    /// </summary>
    private static long Measure(QuestConditionInfo condition, FighterStatistics fighter, bool hasWon, Table tables)
    {
        var counters = fighter.FighterBattleInfo;
        return (QuestConditionType)condition.Type switch
        {
            UseHeroBattle or ChooseSkillCardBattle => 1,
            UseHeroWinBattle or ChooseSkillCardWinBattle => hasWon ? 1 : 0,
            UseHeroDamageToMonster or ChooseSkillCardDamageToMonster => counters.SoliderDamage,
            UseHeroDamageToEnemy or ChooseSkillCardDamageToEnemy => counters.HeroDamage,
            UseHeroKillEnemyHero or ChooseSkillCardKillEnemyHero => counters.KillHeroCount,
            UseQualitySkillCard => counters
                .CastSkillArray.Where(casts =>
                    tables.GetSkillCardProp(casts.SkillCardId) is { } card && Matches(condition, (int)card.Quality)
                )
                .Sum(casts => (long)casts.CastCount),
            KillBoos => counters.KillBossCount,
            KillBaseInvaders => counters.KillInvadeHeroCount,
            BaseInvasion => counters.InvadeCount,
            BaseInvasionKillHero => counters.InvadeKillHeroCount,
            HeroRestoreHealth => counters.RecoveryHp,
            PickUpBoosts => counters.PickupBuffCount,
            InTeamBattle => fighter.TeamId != 0 ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>
    /// A parameter of 0 accepts any value. With Ge and 3, the values 3 and 4 match and 2 does not;
    /// a calculation type not listed compares for equality.
    /// </summary>
    private static bool Matches(QuestConditionInfo condition, int value) =>
        condition.Param == 0
        || (QuestParamCalcType)condition.ParamCalcType switch
        {
            QuestParamCalcType.Ge => value >= condition.Param,
            QuestParamCalcType.Le => value <= condition.Param,
            QuestParamCalcType.Gt => value > condition.Param,
            QuestParamCalcType.Lt => value < condition.Param,
            _ => value == condition.Param,
        };
}
