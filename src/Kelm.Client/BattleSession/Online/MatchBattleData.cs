using ProtoComm;

namespace Kelm.Game;

/// <summary>Turns the server's match into the simulation's start data.</summary>
internal static class MatchBattleData
{
    /// <returns>
    /// Null, with a logged reason, when the match cannot be played. Leaving a fighter out would shift the seats.
    /// </returns>
    public static BattleData? Build(MatchInfo match)
    {
        if (match.FramesPerSecond <= 0)
        {
            SLogger.ErrorFormat("The match has a frame rate of {0}.", match.FramesPerSecond);
            return null;
        }
        if (BattleRecords.NewBattleData(match.LevelPropId, match.RandSeed, match.FramesPerSecond) is not { } data)
        {
            return null;
        }

        (data.BattleType, data.BattleUid, data.FightMode) = (match.BattleType, match.BattleUid, match.FightMode);

        foreach (var info in match.Fighter)
        {
            if (GetFighterData(info) is not { } fighter)
            {
                return null;
            }

            data.Fighters.Add(fighter);
        }
        data.RankGradeId = data.Fighters.Select(fighter => fighter.RankGradeId).DefaultIfEmpty(int.MaxValue).Min();
        data.SkillCardAvrLv = data.Fighters.Sum(fighter => fighter.TotalSkillCardLv) / Math.Max(data.Fighters.Count, 1);
        return data;
    }

    private static FighterData? GetFighterData(FighterInfo info)
    {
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
        if (PlayerSystem.Instance.TeamSystem is { } party && party.IsTeamer(fighter.Uid))
        {
            fighter.TeamId = party.GetTeamId();
        }

        if (!TryAddCards(fighter, player.HeroSystemInfo ?? new()))
        {
            return null;
        }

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

            var level = card?.Level ?? 1;
            fighter.InitSkills.Add(cardId);
            fighter.TotalSkillCardLv += level;
            if (!BattleRecords.TryAddCardBonus(fighter, cardId, level))
            {
                SLogger.ErrorFormat("skillCardLevel == null, SkillCardId:{0}, Lv:{1}", cardId, level);
            }
        }
        return true;
    }
}
