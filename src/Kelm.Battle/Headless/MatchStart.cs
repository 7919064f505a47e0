/*
 * Builds the data a battle starts from: level, seed, frame rate and one entry per fighter with the
 * hero's cards and bonuses. Create runs the whole path, taking the level's part from NewBattleData
 * and each fighter from GetFighterData, which fills in the cards through TryAddCards. A null or
 * false from these steps ends in a null from Create, whereas a missing card or card level is only
 * logged.
 */
using ProtoComm;

namespace Kelm.Battle;

/// <summary>
/// Turns the server's match into the simulation's start data. The clients and the server's replay build it here
/// alike, so that all of them play the same battle.
/// </summary>
public static class MatchStart
{
    /// <returns>
    /// Null, with a logged reason, when the match cannot be played. Leaving a fighter out would shift the seats.
    /// </returns>
    public static BattleData? Create(MatchInfo match)
    {
        if (match.FramesPerSecond <= 0)
        {
            SLogger.ErrorFormat("The match has a frame rate of {0}.", match.FramesPerSecond);
            return null;
        }
        // NewBattleData has already logged the reason.
        if (NewBattleData(match.LevelPropId, match.RandSeed, match.FramesPerSecond) is not { } data)
        {
            return null;
        }

        (data.BattleType, data.BattleUid, data.FightMode) = (match.BattleType, match.BattleUid, match.FightMode);

        // Fighters are added in the match's order, so a fighter's index is the same in both lists.
        foreach (var info in match.Fighter)
        {
            if (GetFighterData(info) is not { } fighter)
            {
                return null;
            }

            data.Fighters.Add(fighter);
        }
        // The lowest grade counts, and a fighter without rank data has grade 0, so grades 4, 6 and
        // 0 give 0. Min would throw on an empty list, hence the int.MaxValue default.
        data.RankGradeId = data.Fighters.Select(fighter => fighter.RankGradeId).DefaultIfEmpty(int.MaxValue).Min();
        // This averages the fighters' card level totals, not single cards, and drops the fraction:
        // totals 10 and 11 give 21 / 2 = 10. Max avoids a division by zero without fighters.
        data.SkillCardAvrLv = data.Fighters.Sum(fighter => fighter.TotalSkillCardLv) / Math.Max(data.Fighters.Count, 1);
        return data;
    }

    /// <summary>Start data without fighters; null, with a logged reason, when the level is unknown.</summary>
    public static BattleData? NewBattleData(int levelId, int randSeed, int framesPerSecond)
    {
        if (Table.Instance.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("The battle's level {0} does not exist.", levelId);
            return null;
        }
        // Multiplying before dividing keeps parts of a second: 1,500 ms at 20 frames per second is
        // 30,000 / 1,000 = 30 frames.
        return new()
        {
            LevelId = levelId,
            RandSeed = randSeed,
            FramesPerSecond = framesPerSecond,
            BattleStartDelayFrame = level.BattleDelayStartMs * framesPerSecond / 1000,
        };
    }

    /// <returns>False when the card has no such level.</returns>
    public static bool TryAddCardBonus(FighterData fighter, int card, int level)
    {
        if (Table.Instance.GetSkillCardLevel(card, level) is not { } row)
        {
            return false;
        }

        // Bonuses add up across calls, so call this once per card.
        fighter.Health += row.Health;
        fighter.Attack += row.Attack;
        return true;
    }

    private static FighterData? GetFighterData(FighterInfo info)
    {
        // Missing parts of the player's data fall back to 0 or an empty name here; it is the card
        // lookup below that rejects a fighter without a known hero.
        var player = info.PlayerInfo ?? new();
        var fighter = new FighterData
        {
            Uid = player.AccountInfo?.Uid ?? 0,
            NickName = player.RoleInfo?.Nickname ?? "",
            TeamFlag = info.TeamFlag,
            Hero = player.FightDataInfo?.FightHeroId ?? 0,
            AttackMode = player.SettingSystemInfo?.BattleSettingMap.GetValueOrDefault((int)SettingType.AttackMode) ?? 0,
            CrownNum = player.RoleInfo?.RoleLevel ?? 0,
            RankGradeId = player.FightDataInfo?.RankGradeInfo?.CurRankGradeId ?? 0,
            IsRobot = info.IsRobot,
        };

        // Needs fighter.Hero already set, as it is the key to the hero's cards.
        if (!TryAddCards(fighter, player.HeroSystemInfo ?? new()))
        {
            return null;
        }

        // The presence of robot data decides, not IsRobot. A robot without it is logged yet still
        // plays, with its AI fields left unset.
        if (info.FighterRobotInfo is { } robot)
        {
            (fighter.AiLevel, fighter.AiModel, fighter.StatusEffectId) = (
                robot.AiLevel,
                robot.AiModule,
                robot.AiStatus
            );
        }
        else if (info.IsRobot)
        {
            SLogger.ErrorFormat("Robot: {0} data is error!", fighter.Uid);
        }

        return fighter;
    }

    private static bool TryAddCards(FighterData fighter, HeroSystemInfo owned)
    {
        if (!owned.HeroInfoMap.TryGetValue(fighter.Hero, out var hero))
        {
            SLogger.ErrorFormat("heroInfo == null, heroId:{0}", fighter.Hero);
            return false;
        }
        if (!hero.SkillCardGroupInfoMap.TryGetValue(hero.UsedSkillCardGroupIdx, out var group))
        {
            SLogger.ErrorFormat(
                "skillCardGroupInfo == null，HeroId:{0}, SkillCardGroupIdx{1}",
                fighter.Hero,
                hero.UsedSkillCardGroupIdx
            );
            return false;
        }
        foreach (var cardId in group.SkillCardId)
        {
            if (!owned.SkillCardInfoMap.TryGetValue(cardId, out var card))
            {
                SLogger.ErrorFormat("skillCardInfo == null, SkillCardId:{0}", cardId);
            }

            // A card the player does not own still counts, at level 1: levels 3, unowned and 5
            // total 9.
            var level = card?.Level ?? 1;
            fighter.InitSkills.Add(cardId);
            fighter.TotalSkillCardLv += level;
            // Without a row for the level, the card and its level stay counted and only the health
            // and attack bonus is missing.
            if (!TryAddCardBonus(fighter, cardId, level))
            {
                SLogger.ErrorFormat("skillCardLevel == null, SkillCardId:{0}, Lv:{1}", cardId, level);
            }
        }
        return true;
    }
}
