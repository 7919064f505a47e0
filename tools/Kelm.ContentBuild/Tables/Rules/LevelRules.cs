/*
 * Checks the tables behind a battle: levels and the groups they name, soldier waves, bosses,
 * trains, gather events, pickups, and the options and fixed ids that battles read. Check runs the
 * groups of rules one after another over the same TableSet, and they pass nothing to each other.
 * Most rules look at one row and the rows it names, while CheckIntensities follows chains of
 * tables to reach the NPCs that a row would create. Its lookups skip broken links, which are left
 * to the rules on the naming columns.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What must hold for levels, their waves and spawners, and the rows that every battle reads.</summary>
internal static class LevelRules
{
    /// <summary>
    /// These ids are fixed here because no column leads to them. The two that equal 60 do not
    /// clash: one is looked up as a status, the other as a shape.
    /// </summary>
    private const int BirthProtectionStatus = 60;
    private const int BossAloneStatus = 1501;
    private const int BossRestingStatus = 1502;
    private const int ItemPointShape = 60;

    /// <summary>
    /// Keys that must have a GlobalProp row as soon as there are levels; CheckSharedRows hands the
    /// list to ReliesOn.
    /// </summary>
    private static readonly GlobalType[] BattleGlobals =
    [
        GlobalType.CommonVisibleDelay,
        GlobalType.SkillHitGrassExposeTime,
        GlobalType.SkillHitExposeTime,
        GlobalType.DeadViewDelayTime,
        GlobalType.SkillHitExposeRadius,
        GlobalType.BuffItemPickupRadius,
        GlobalType.HotMapSetInterval,
        GlobalType.HotMapReportInterval,
        GlobalType.RefreshPointShapeId,
        GlobalType.BossGhostRefreshPointIdx,
        GlobalType.SkillLvMax,
        GlobalType.AiControlDuration,
        GlobalType.TeamScorePressureCon,
        GlobalType.PerScorePressure,
        GlobalType.BossGhostDelayRefresh,
        GlobalType.LowBaseAlertCountDown,
        GlobalType.HighBaseAlertLimitCount,
        GlobalType.HighBaseAlertCountDown,
        GlobalType.HighBaseAlertHeroMaxDis,
    ];

    public static void Check(TableSet tables)
    {
        CheckLevels(tables);
        CheckSharedRows(tables);
        CheckBirthProtection(tables);
        CheckWaves(tables);
        CheckSpawners(tables);
        CheckIntensities(tables);
    }

    private static void CheckLevels(TableSet tables)
    {
        // The Where stands last because it narrows the rules after it: only a level with a boss or
        // train group must have refresh points. Moved up, it would also exempt the other levels
        // from the rules below it.
        tables
            .Check<LevelProp>()
            .Needs("map", Known("map", (set, name) => set.Context.Maps.ContainsKey((string)name)))
            .Positive("team_base_health")
            .Needs("mini_map_id", Row<LevelMiniMapProp>())
            .Needs("settlement_camera_point_id", Row<LevelSettlementCameraPointProp>())
            .Refers("broadcast_id", Row<LevelBroadcastProp>())
            .Refers("soldier_line_group_id", Row<SoldierLineProp>())
            .Refers("boss_refresh_group_id", Row<BossRefreshProp>("group_id"))
            .Refers("npc_refresh_group_id", Row<NpcRefreshProp>("group_id"))
            .Refers("train_refresh_group_id", Row<TrainRefreshProp>("group_id"))
            .Refers("gather_event_group_id", Row<GatherEventProp>("group_id"))
            .Refers("refresh_point_group_id", Row<SoldierLineRefreshPointProp>("group_id"))
            .Refers("name_text_id start_tips_text_id", Text)
            .Refers("soldier_line_guide_effect_id", Effect)
            .Refers("music_ids", Audio)
            .Refers("start_tips_voice_over_id", Row<VoiceOverProp>())
            .Refers("simple_pic", Picture("icon/map_simple_pic"))
            .Refers("map_icon_big", Picture("icon/map_icon_big"))
            .Where(level => level.BossRefreshGroupId != 0 || level.TrainRefreshGroupId != 0)
            .Needs("refresh_point_group_id");
        tables
            .Check<LevelBroadcastProp>()
            .Refers("text_id", Text)
            .Refers("audio_id", Audio)
            .Refers("voice_over_id", Row<VoiceOverProp>());
        tables.Check<LevelMiniMapProp>().Refers("left_icon right_icon", Picture("icon/map"));
        tables.Check<MiniMapSoldierLinePoint>().Refers("soldier_line_refresh_id", Row<SoldierLineRefreshPointProp>());
        // The nested entries are reduced to their factions, so a missing team, a repeated team or
        // a third faction fails.
        tables
            .Check<LevelSettlementCameraPointProp>()
            .Must(
                "settlement_camera_points",
                row => CoversBothTeams(row.SettlementCameraPoints.Select(point => point.Faction)),
                "have one entry for each team"
            );
    }

    // No row names these, but any battle reads them.
    private static void CheckSharedRows(TableSet tables)
    {
        // The demands hang on LevelProp because a level is what starts the reading of these rows.
        // The bare 1s are row ids in their own tables.
        tables
            .Check<LevelProp>()
            .ReliesOn(Row<GlobalProp>(), BattleGlobals)
            .ReliesOnOptions<InvadeOption, InvadeOptionType>(InvadeOptionType.IndicatorOffset)
            .ReliesOnOptions<CrystalOptionProp, CrystalOptionType>()
            .ReliesOnOptions<ExpOptionProp, ExpOptionType>()
            .ReliesOnOptions<GoldOptionProp, GoldOptionType>()
            .ReliesOnOptions<BattleMvpScoreOption, MvpScoreOptionType>()
            .ReliesOn(Row<FactionProp>(), FactionType.Team1, FactionType.Team2, FactionType.Monster)
            .ReliesOn(Row<CrystalProp>(), CrystalType.Large, CrystalType.Medium, CrystalType.Small1)
            .ReliesOn(Row<HeroAutoExpProp>(), 1)
            .ReliesOn(Row<HeroAutoGoldProp>(), 1)
            .ReliesOn(Row<TeambaseInjuredStageProp>(), 1)
            .ReliesOn(Status, BirthProtectionStatus)
            .ReliesOn(Shape, ItemPointShape);
        tables.Check<FactionProp>().Rises("faction");
        tables.Check<CrystalProp>().Positive("count pickup_recovery_health").Refers("model", Row<ObjectModelProp>());
        // An option table keeps unlike settings in one value column, so the sign is checked just
        // for the key that serves as a count per row.
        tables
            .Check<CrystalOptionProp>()
            .Where(option => option.Key == CrystalOptionType.GridCountPerRow)
            .Positive("value");
        tables
            .Check<GlobalProp>()
            .Where(option => option.Key is GlobalType.SkillLvMax or GlobalType.AiControlDuration)
            .Positive("val");
        tables.Check<TeambaseInjuredStageProp>().Counts("id").Positive("injured_value");
        tables.Check<TeambaseStateProp>().Falls("health_min");

        // The same value column holds an effect group, a status or an effect, depending on the
        // key. Each chain therefore starts again from this check with its own filter; joined into
        // one chain, the filters would exclude each other and leave no rows.
        var invasion = tables.Check<InvadeOption>();
        invasion
            .Where(option => option.Key is InvadeOptionType.InvadeSkillEffect or InvadeOptionType.BackSkillEffect)
            .Refers("value", EffectGroup);
        invasion
            .Where(option => option.Key is InvadeOptionType.InvadedStatusEffect or InvadeOptionType.BackWarningId)
            .Refers("value", Status);
        invasion
            .Where(option => option.Key is InvadeOptionType.CharEffectId or InvadeOptionType.SucessCharEffectId)
            .Refers("value", Effect);
    }

    // An NPC's AI runs from its creation, and only this status holds it while it is being born.
    private static void CheckBirthProtection(TableSet tables)
    {
        SkillEffectType[] bans =
        [
            SkillEffectType.BuffForbidMovement,
            SkillEffectType.BuffForbidCastSkill,
            SkillEffectType.BuffForbidNormalSkill,
            SkillEffectType.BuffImmuneDamage,
            SkillEffectType.BuffImmuneSelect,
        ];
        // Gathers the operation types of each effect group, so that a status can be tested by its
        // skill_effect_id alone.
        var operations = tables.All<SkillEffectProp>().ToLookup(EffectRules.Group, row => row.SkillEffectType);
        // Each of the five bans must occur in the group, and further operations are allowed. A
        // group without rows gives an empty sequence and fails. If status 60 itself is absent, no
        // row is left to test here; CheckSharedRows demands that it exists.
        tables
            .Check<StatusEffectProp>()
            .Where(status => status.Id == BirthProtectionStatus)
            .Must("duration", status => status.Duration == 0, "be 0 for the birth protection")
            .Must(
                "skill_effect_id",
                status => bans.All(operations[status.SkillEffectId].Contains),
                "forbid moving, skills and attacks, and give immunity to damage and selection"
            );
    }

    private static void CheckWaves(TableSet tables)
    {
        // The key joins group and time: two waves of group 3 at second 60 clash, but waves of
        // groups 3 and 4 may both start then.
        tables
            .Check<SoldierLineProp>()
            .Needs("refresh_point_groups")
            .Positive("random_count")
            .Distinct("trigger_time", wave => (wave.GroupId, wave.TriggerTime))
            .Refers("status_effect_id", Status);
        // A skill_card_lv of 0 is accepted and left out of the count, so the numbering is judged
        // on the other rows only.
        tables
            .Check<SoldierMonsterIntensityProp>()
            .Positive("health_percent")
            .Where(row => row.SkillCardLv != 0)
            .Counts("skill_card_lv");
        tables
            .Check<RefreshPointGroupArray>()
            .Needs("group_id", Row<SoldierLineRefreshPointGroupProp>())
            .Positive("weight");
        tables.Check<SoldierLineRefreshPointGroupProp>().Needs("refresh_points").Positive("random_count");
        tables
            .Check<RefreshPointArray>()
            .Needs("id", Row<SoldierLineRefreshPointProp>())
            .Needs("monster_group_id", Row<SoldierLineMonsterProp>())
            .Positive("weight");
        // One id may have several rows, one for each faction, so uniqueness is asked of the pair
        // and not of the id.
        tables
            .Check<SoldierLineRefreshPointProp>()
            .Needs("npc_born_array")
            .Distinct("faction", point => (point.Id, point.Faction))
            .Refers("guide_line_id", Row<SoldierLineGuideLineProp>());
        tables
            .Check<SoldierLineMonsterProp>()
            .Needs("npc_groups")
            .Positive("weight repeat_group_count max_rank_grade_id")
            .Must("npc_born_array_indexs", row => row.NpcBornArrayIndexs.Count > 0, "name at least one birth entry");
        tables.Check<NpcGroupArray>().Needs("id", Npc);
        tables
            .Check<SoldierLineGuideLineProp>()
            .Refers("effect_id", Effect)
            .Refers("mini_map_effect_id", Row<EffectResProp>());
        tables
            .Check<SoldierLineBuffProp>()
            .Counts("layer")
            .Needs("state_id", Status)
            .Distinct("state_id", layer => layer.StateId);
    }

    private static void CheckSpawners(TableSet tables)
    {
        // The ids of soldier monsters, for columns where naming just any NPC is not enough.
        var soldiers = tables
            .All<NpcProp>()
            .Where(npc => npc.NpcType == NpcType.SoldierMonster)
            .Select(npc => npc.Id)
            .ToHashSet();
        // Builds a referent from a test on the id, which arrives as an object and must be cast. It
        // serves boss_ghost_id and the npc_id of monster groups below.
        var soldier = Known("npc_prop of type soldier_monster with id", (_, id) => soldiers.Contains((int)id));
        tables
            .Check<BossRefreshProp>()
            .Needs("boss_group_id", Row<BossGroupProp>())
            .ReliesOn(Status, BossAloneStatus, BossRestingStatus)
            .ReliesOn(Row<BossGhostIntensityProp>(), 1);
        // The sub_id count is kept separately for each group, so groups 1 and 2 may each have
        // their own sub_id 1.
        tables.Check<BossGroupProp>().Needs("boss_type_array").Counts("sub_id", within: row => row.GroupId);
        // Takes the entries from BossGroupProp alone. TrainLevelProp has a boss_type_array too,
        // but no demand is made on the id of its entries, as CheckIntensities reads their
        // boss_ghost_id instead.
        tables.Check(tables.All<BossGroupProp>().SelectMany(row => row.BossTypeArray)).Needs("id", Npc);
        tables.Check<BossType>().Refers("boss_ghost_id", soldier);
        tables.Check<BossGhostIntensityProp>().Counts("id");
        tables.Check<NpcRefreshProp>().Needs("npc_id", Npc);
        // Here 0 is a real key: the train needs the intensity row 0, while its levels need row 1.
        tables
            .Check<TrainRefreshProp>()
            .Needs("npc_id", Npc)
            .Must("faction_type", train => train.FactionType == FactionType.Monster, "be monster")
            .ReliesOn(Row<TrainIntensityProp>(), 0)
            .ReliesOn(Row<TrainLevelProp>(), 1);
        tables.Check<TrainLevelProp>().Counts("level").Needs("boss_type_array");

        // The monster group is matched by its group_id column, since several MonsterGroupProp rows
        // can form one group.
        tables
            .Check<GatherEventProp>()
            .Needs("monster_group_id", Row<MonsterGroupProp>("group_id"))
            .Needs("monster_refresh_point_id", Row<SoldierLineRefreshPointProp>())
            .Must(
                "gather_point_group_array",
                row => CoversBothTeams(row.GatherPointGroupArray.Select(group => group.BornFaction)),
                "have one entry for each team"
            )
            .ReliesOnOptions<GatherEventOption, GatherEventOptionType>();
        tables.Check<MonsterGroupProp>().Needs("npc_id", soldier).Positive("weight max_rank_grade_id");

        tables
            .Check<BuffItemProp>()
            .Needs("skill_effect_id", EffectGroup)
            .Refers("model", Model)
            .Refers("guide_tips_id", Row<GuideHUDTipsProp>());
        tables.Check<BuffItemGroupProp>().Needs("buff_item_array");
        tables.Check<BuffItemGroup>().Needs("item_id", Row<BuffItemProp>()).Positive("weight");
        tables.Check<BuffItemPointGroupProp>().Positive("max_count");
    }

    // An NPC is created only at an intensity for which it has attributes.
    private static void CheckIntensities(TableSet tables)
    {
        const string Demand = "have an npc_property_prop row for every NPC that it applies to";
        // Pairs of attribute id and intensity, kept in a set because the rules below ask for many
        // combinations.
        var attributes = tables.All<NpcPropertyProp>().Select(row => (row.Id, row.Intensity)).ToHashSet();
        var npcs = tables.All<NpcProp>().ToLookup(npc => npc.Id);
        // Goes in two steps, from the NPC to its NpcPropertyId and then to the pair. If NPC 10 has
        // property 7, intensity 3 needs the row (7, 3). An id that no NPC has, 0 included, returns
        // true, so an empty or broken reference is not reported a second time as a missing
        // attribute.
        bool Exists(int npcId, int intensity) =>
            npcs[npcId].All(npc => attributes.Contains((npc.NpcPropertyId, intensity)));

        var pointGroups = tables.All<SoldierLineRefreshPointGroupProp>().ToLookup(group => group.Id);
        var monsters = tables.All<SoldierLineMonsterProp>().ToLookup(row => row.GroupId);
        // Walks from a wave through its point groups, points and monster groups to the NPC ids. It
        // takes every choice, not one random pick, because any of them may come up in play. A link
        // that finds no rows adds nothing, and an id reached by two ways is simply tested twice.
        IEnumerable<int> NpcsOf(SoldierLineProp wave) =>
            from choice in wave.RefreshPointGroups
            from points in pointGroups[choice.GroupId]
            from point in points.RefreshPoints
            from monster in monsters[point.MonsterGroupId]
            from npc in monster.NpcGroups
            select npc.Id;

        // Group id to the NPC ids of its rows, for the gather events, which name a group and not a
        // single NPC.
        var summoned = tables.All<MonsterGroupProp>().ToLookup(row => row.GroupId, row => row.NpcId);
        // Made into lists because the rules below go through them once for each intensity row.
        var bosses = tables.All<BossGroupProp>().SelectMany(row => row.BossTypeArray).ToList();
        var trains = tables.All<TrainRefreshProp>().ToList();
        // A wave's strength takes the part of the intensity: each NPC that the wave can reach
        // needs attributes at that number.
        tables
            .Check<SoldierLineProp>()
            .Must("strength", wave => NpcsOf(wave).All(id => Exists(id, wave.Strength)), Demand);
        tables.Check<NpcRefreshProp>().Must("intensity", row => Exists(row.NpcId, row.Intensity), Demand);
        tables.Check<GuideSoldierLine>().Must("intensity", row => Exists(row.NpcId, row.Intensity), Demand);
        tables
            .Check<GatherEventProp>()
            .Must(
                "monster_intensity",
                row => summoned[row.MonsterGroupId].All(id => Exists(id, row.MonsterIntensity)),
                Demand
            );
        tables.Check(bosses).Must("intensity", boss => Exists(boss.Id, boss.Intensity), Demand);
        // A ghost can meet any stage, so the rule covers the full product: 4 bosses and 3 stages
        // ask for 12 pairs. The complaint falls on the stage row, and adding a stage therefore
        // calls for new attributes for each ghost.
        tables
            .Check<BossGhostIntensityProp>()
            .Must("intensity", stage => bosses.All(boss => Exists(boss.BossGhostId, stage.Intensity)), Demand);
        // The same product for trains: a new intensity row needs attributes for the NPC of each
        // TrainRefreshProp row.
        tables
            .Check<TrainIntensityProp>()
            .Must("intensity", stage => trains.All(train => Exists(train.NpcId, stage.Intensity)), Demand);
        // These ghosts carry their own intensity, so each entry is tested at that one number and
        // not against the stages.
        tables
            .Check(tables.All<TrainLevelProp>().SelectMany(row => row.BossTypeArray))
            .Must("intensity", ghost => Exists(ghost.BossGhostId, ghost.Intensity), Demand);
    }

    /// <summary>
    /// Sorting makes the order of entries irrelevant, and comparing whole sequences also fixes
    /// their number: Team2, Team1 passes, while Team1 alone or Team1, Team1, Team2 fails. The
    /// expected list must stay in the ascending order of the enum, or correct rows would fail.
    /// </summary>
    private static bool CoversBothTeams(IEnumerable<FactionType> factions) =>
        factions.Order().SequenceEqual([FactionType.Team1, FactionType.Team2]);
}
