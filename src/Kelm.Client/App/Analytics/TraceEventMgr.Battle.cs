/*
 * Builds the events that concern battles, from a changed setting to the final result. Each public
 * method fills a ValueMap and passes it to Send, and those that know the battle's id start from
 * InBattle so that they share the same leading keys. The settlement is put together in stages:
 * TraceBattleSettleData finds the player's own entry, lets AddCompany, AddDeeds and AddSkills
 * write into one map, and sends it once at the end.
 */
namespace Kelm.Game;

public sealed partial class TraceEventMgr
{
    /// <summary>
    /// Caps the talent keys of a settlement at talent_skill_3; the skill cards have no such cap.
    /// </summary>
    private const int MaxTalents = 3;

    /// <summary>
    /// Has a fight mode but no battle id, so it does not start from InBattle. The item keys match
    /// those of TraceSettingData, and only the event name and fight_mode tell the two apart.
    /// </summary>
    public void TraceBattleSettingData(string settingType, string fightMode, string? beforeValue, string? afterValue) =>
        Send(
            VnxEventType.UpdateSettingBattle,
            new()
            {
                ["item_name"] = settingType,
                ["fight_mode"] = fightMode,
                ["item_value_before"] = beforeValue,
                ["item_value_after"] = afterValue,
            }
        );

    public void TraceBattleQuickData(string fightMode, ulong battleUid, int msgId) =>
        Send(VnxEventType.BattleQuickMsg, new(InBattle(fightMode, battleUid)) { ["msg_id"] = msgId });

    public void TraceBattleHeroLvUpData(
        string fightMode,
        ulong battleUid,
        string factionType,
        int heroId,
        int lv,
        int costTime,
        int totalCostTime
    ) =>
        Send(
            VnxEventType.BattleHeroLevUp,
            new(InBattle(fightMode, battleUid))
            {
                ["faction"] = factionType,
                ["hero_id"] = heroId,
                ["level"] = lv,
                ["cost_time"] = costTime,
                ["total_cost_time"] = totalCostTime,
            }
        );

    public void TraceBattleSkillCardLvUpData(
        string fightMode,
        ulong battleUid,
        string factionType,
        int heroId,
        int skillCardId,
        int lv,
        int lvUpNum
    ) =>
        Send(
            VnxEventType.BattleSkillCardLevUp,
            new(InBattle(fightMode, battleUid))
            {
                ["faction"] = factionType,
                ["hero_id"] = heroId,
                ["skillcard_id"] = skillCardId,
                ["level"] = lv,
                ["level_up_num"] = lvUpNum,
            }
        );

    public void TraceBattleInvadeMonsterData(
        string fightMode,
        ulong battleUid,
        string factionType,
        int npcId,
        BattleData? battleData,
        int teamFlag
    )
    {
        // One "uid:grade" text for each fighter of the given team, so uid 42 with grade 7 gives
        // "42:7". Without battle data the list is null and the key still goes out; with data but
        // no match it is empty.
        var fighters = battleData
            ?.Fighters.Where(fighter => fighter.TeamFlag == teamFlag)
            .Select(fighter => $"{fighter.Uid}:{fighter.RankGradeId}")
            .ToList();
        Send(
            VnxEventType.BattleInvaderMonster,
            new(InBattle(fightMode, battleUid))
            {
                ["faction"] = factionType,
                ["monster_id"] = npcId,
                ["fighters"] = fighters,
            }
        );
    }

    public void TraceBattleSettleData(
        BattleDataStatistics? stats,
        ulong playerUid,
        ulong redMvpUid,
        ulong blueMvpUid,
        string orientationType,
        int frameRate
    )
    {
        // Goes on only when the player has an entry and that entry has its FighterData; null
        // statistics fail the same test. The helpers below read own.FighterData without checking
        // it again, so they depend on this.
        if (stats?.Fighters.FirstOrDefault(entry => entry.Uid == playerUid) is not { FighterData: { } fighter } own)
        {
            return;
        }

        // The casts turn numbers into enum names; a number without a member is written as its
        // digits. A win means that the winning flag is the player's own, and being the MVP of
        // either side counts.
        var report = new ValueMap(InBattle($"{(FightMode)stats.FightMode}", stats.BattleUid))
        {
            ["battle_type"] = $"{(ProtoComm.BattleType)stats.BattleType}",
            ["level_id"] = stats.LevelId,
            ["total_time"] = stats.TotalTime,
            ["win"] = stats.WinTeamFlag == own.TeamFlag,
            ["mvp"] = playerUid == blueMvpUid || playerUid == redMvpUid,
        };
        AddCompany(report, stats, own);
        AddDeeds(report, own);
        AddSkills(report, own);
        // Looks up the base health of the player's own side. When that side is not listed,
        // left_score is left out and not sent as 0.
        if (stats.TeamBaseHealth.FirstOrDefault(team => team.TeamFlag == own.TeamFlag) is { } home)
        {
            report["left_score"] = home.TeamBaseHealth;
        }

        report["orientation_type"] = orientationType;
        report["attack_mode"] = fighter.AttackMode;
        report["frame_rate"] = frameRate;
        Send(VnxEventType.BattleSettle, report);
    }

    /// <summary>
    /// Makes a new map on each call, so callers can add to it freely. The id goes out as text,
    /// which keeps all digits of a ulong even for a reader that holds numbers as doubles, exact
    /// only up to 2^53.
    /// </summary>
    private static ValueMap InBattle(string fightMode, ulong battleUid) =>
        new() { ["fight_mode"] = fightMode, ["battle_id"] = $"{battleUid}" };

    private static void AddCompany(ValueMap report, BattleDataStatistics stats, FighterDataStatistics own)
    {
        // An entry without FighterData does not count as a robot.
        var robots = stats.Fighters.Where(entry => entry.FighterData is { IsRobot: true }).ToList();
        report["robot_count"] = robots.Count;
        report["self_faction_robot_count"] = robots.Count(robot => robot.TeamFlag == own.TeamFlag);

        var party = own.FighterData.TeamId;
        // TeamId is the party, unlike TeamFlag, which is the side. A party of 0 matches nobody;
        // without that test, all entries with TeamId 0 would pass as teammates. The player's own
        // entry matches too, so a party of three gives a count of 3.
        var teammates = stats.Fighters.Where(entry => party != 0 && entry.FighterData?.TeamId == party).ToList();
        report["teammates_count"] = teammates.Count;
        if (party != 0)
        {
            report["teammates"] = teammates.ConvertAll(entry => entry.Uid);
        }
    }

    /// <summary>
    /// The hero comes from FighterData, while the faction and the counts come from the statistics
    /// entry around it.
    /// </summary>
    private static void AddDeeds(ValueMap report, FighterDataStatistics own)
    {
        report["hero_id"] = own.FighterData.Hero;
        report["faction"] = $"{(FactionType)own.FactionType}";
        report["kill_count"] = own.KillCount;
        report["dead_count"] = own.DeadCount;
        report["assist_count"] = own.AssistCount;
        report["soldier_kill_count"] = own.KillSoldierCount;
        report["kill_boss_count"] = own.KillBossCount;
        report["kill_train_count"] = own.KillTrainCount;
        report["hero_damage"] = own.HeroDamage;
        report["npc_damage"] = own.NpcDamage;
        report["invade_count"] = own.InvadeCount;
        report["invade_kill_count"] = own.InvadeKillHeroCount;
        report["gather_count"] = own.GatherCount;
    }

    private static void AddSkills(ValueMap report, FighterDataStatistics own)
    {
        // Index counts from 0 and the keys from 1, so two cards become skillcard_1 and
        // skillcard_2.
        foreach (var (index, card) in own.FighterData.InitSkills.Index())
        {
            report[$"skillcard_{index + 1}"] = card;
        }

        // Too many talents are logged but do not stop the report: of five, the first three are
        // sent in their order.
        if (own.StrengthenSkills.Count > MaxTalents)
        {
            SLogger.ErrorFormat("StrengthenSkills overflow 3. heroId:{0}, count:{1}", own.FighterData.Hero, MaxTalents);
        }

        foreach (var (index, skill) in own.StrengthenSkills.Take(MaxTalents).Index())
        {
            report[$"talent_skill_{index + 1}"] = skill;
        }
    }
}
