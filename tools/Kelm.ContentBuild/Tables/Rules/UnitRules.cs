/*
 * Checks that heroes, cards, NPCs and their AI fit together across tables, where a row can be
 * valid by itself and still fail beside another. Check runs six independent groups of rules over a
 * filled TableSet. Most of them first gather ids or lookups from several tables with LINQ and then
 * test rows against them. Inner joins and lookups skip broken links without a report, so a missing
 * row has to be caught by a Needs or Refers rule on the field that names it.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What must hold for heroes, their cards, NPCs and the AI of both.</summary>
internal static class UnitRules
{
    /// <summary>
    /// Also used by WaveRules, which multiplies it by the top card level to get the highest sum of
    /// card levels.
    /// </summary>
    public const int MaxCards = 3;
    private const int MaxStrengthenChoices = 3;

    /// <summary>The AI models that take over an idle player's hero, and that practice robots use.</summary>
    private const int DefaultAiLevel = 2,
        DefaultAiModel = 4;

    /// <summary>
    /// CheckHeroes demands a base value above zero for each of these. Its message lists them by
    /// hand, so change both together.
    /// </summary>
    private static readonly AttrType[] HeroAttributes =
    [
        AttrType.HealthPercent,
        AttrType.AttackPercent,
        AttrType.MoveSpeed,
        AttrType.AttackSpeed,
        AttrType.DefensePressure,
        AttrType.InvadePressure,
    ];

    public static void Check(TableSet tables)
    {
        CheckHeroes(tables);
        CheckCards(tables);
        CheckNpcs(tables);
        CheckNpcAttacks(tables);
        CheckSummons(tables);
        CheckBodies(tables);
    }

    private static void CheckHeroes(TableSet tables)
    {
        // Heroes that have a card list for model 4. A hero whose lists are all for other models is
        // missing from the set and gets reported below.
        var robotHeroes = tables
            .All<HeroSkillCardList>()
            .Where(list => list.ModelId == DefaultAiModel)
            .Select(list => list.HeroId)
            .ToHashSet();
        tables
            .Check<HeroProp>()
            .Needs("hero_id", Row<HeroPropertyProp>())
            .Must(
                "hero_id",
                hero => robotHeroes.Contains(hero.HeroId),
                $"have a robot_hero_skill_card_list for model {DefaultAiModel}"
            )
            .Needs("model", Model)
            .Needs("normal_attack_id", Skill)
            .Needs("init_card_groups", Row<SkillCardGroupProp>())
            .Needs("init_star", Row<HeroLvProp>())
            .Positive("search_radius view_radius")
            .Refers("skill_id passive_skill", Skill)
            .Refers("trigger_id", Row<TriggerProp>())
            .Refers("name_text_id story_text_id get_way_text_id", Text)
            .Refers("icon", Picture("icon/hero_cards", "icon/hero", "icon/hero_big", "icon/hero_circle"))
            .Refers("icon_circle", Picture("icon/hero_circle"))
            .Refers("attack_range_effect_id", Effect)
            .Refers("revive_audio_id", Audio)
            .ReliesOn(Row<AiModelProp>(), DefaultAiLevel, DefaultAiModel);
        // One entry with a base above zero is enough for each listed type; a missing type and a
        // zero base fail alike. HealthPercent is required while Health is forbidden, so the two
        // must not be confused when editing a row.
        tables
            .Check<HeroPropertyProp>()
            .Must(
                "attr_array",
                row =>
                    HeroAttributes.All(type => row.AttrArray.Any(attr => attr.AttrType == type && attr.BaseAttr > 0)),
                "give health_percent, attack_percent, move_speed, attack_speed and both pressures"
            )
            .Must(
                "attr_array",
                row => row.AttrArray.All(attr => attr.AttrType != AttrType.Health),
                "leave health to the cards"
            );
        tables
            .Check<HeroShowProp>()
            .Needs("id", Row<HeroProp>())
            .Needs("main_interface[2] settlement[2] prepare_battle hero_detail hero_gain");
        // An empty list fails as well: the count must be 1, 2 or 3.
        tables
            .Check<HeroSkillCardList>()
            .Needs("hero_id", Row<HeroProp>())
            .Must(
                "skill_card_list",
                list => list.SkillCardList.Count is > 0 and <= MaxCards,
                $"hold 1 to {MaxCards} cards"
            );
        tables.Check<SkillCardListArray>().Needs("skill_card_id", Row<SkillCardProp>());
        tables.Check<HeroLvProp>().Counts("level");
        tables.Check<HeroAutoExpProp>().Counts("id");
        tables.Check<HeroAutoGoldProp>().Counts("id");
    }

    private static void CheckCards(TableSet tables)
    {
        var card = Row<SkillCardProp>();
        // The skills a hero has without cards: its skill list and its normal attack. A card may
        // not reuse any of them, whichever hero owns it.
        var innate = tables.All<HeroProp>().SelectMany(hero => hero.SkillId.Append(hero.NormalAttackId)).ToHashSet();
        // The top level comes from the MaxLevel option, or is 1 if that row is missing. It decides
        // both which level row a card must have and which level rows need an upgrade cost.
        var topLevel = tables
            .All<SkillCardOption>()
            .FirstOrDefault(option => option.Key == SkillCardOptionType.MaxLevel)
            ?.Value
            ?? 1;
        var levels = tables.All<SkillCardLevel>().Select(row => (row.SkillCardId, row.Level)).ToHashSet();
        // Only the row at the top level is looked for here: with a top level of 10, card 5 needs
        // the pair (5, 10). The levels below it are left to the Counts rule on SkillCardLevel.
        tables
            .Check<SkillCardProp>()
            .Needs("skill_id", Skill)
            .Distinct("skill_id", row => row.SkillId)
            .Must("skill_id", row => !innate.Contains(row.SkillId), "differ from every hero's own skills")
            .Must(
                "id",
                row => levels.Contains((row.Id, topLevel)),
                $"have skill_card_level rows up to level {topLevel}"
            )
            .Must(
                "strengthen_skills",
                row => row.StrengthenSkills.Count <= MaxStrengthenChoices,
                $"hold at most {MaxStrengthenChoices} choices"
            )
            .Must("card_piece_id", row => row.CardPieceId == row.Id, "equal the card's id")
            .Refers("card_piece_id", Row<SkillCardPiecesProp>())
            .Refers("obtain_way", Text)
            .ReliesOnOptions<SkillCardOption, SkillCardOptionType>();
        tables.Check<StrengthenSkillProp>().Needs("skill_id", Skill);
        // Cards [3, 3, 5] have two distinct ids against a count of three, so they fail; an empty
        // group passes this rule.
        tables
            .Check<SkillCardGroupProp>()
            .Needs("skill_cards_id", card)
            .Must(
                "skill_cards_id",
                group =>
                    group.SkillCardsId.Count <= MaxCards
                    && group.SkillCardsId.Distinct().Count() == group.SkillCardsId.Count,
                $"hold at most {MaxCards} different cards"
            );
        // The last level has nothing to upgrade to, so cost_id is needed only below it. Where
        // comes after Counts, which must see the top level too.
        tables
            .Check<SkillCardLevel>()
            .Needs("skill_card_id", card)
            .Counts("level", within: row => row.SkillCardId)
            .Where(row => row.Level < topLevel)
            .Needs("cost_id", Row<SkillCardUpgradeCost>());
        tables
            .Check<SkillCardUpgradeCostProp>()
            .Must(
                "asset_id",
                cost => cost is { AssetType: AssetType.Currency, AssetId: (int)CurrencyType.Gold },
                "be gold, the only currency that upgrades can take"
            );
        tables.Check<SkillCardGrade>().Rises("total_score");
        // With the card_piece_id rule above, this ties both tables to one number: card 12 has
        // pieces 12, and pieces 12 belong to card 12.
        tables
            .Check<SkillCardPiecesProp>()
            .Must("skill_card_id", pieces => pieces.SkillCardId == pieces.Id, "equal the id")
            .Refers("name_text_id desc_text_id", Text);
    }

    private static void CheckNpcs(TableSet tables)
    {
        // An AI casts from its own skill list, from the lists that its events switch to, and what its events cast.
        var listsByAi = (
            from ai in tables.All<MonsterAiProp>()
            from listId in tables
                .All<AiEventProp>()
                .Where(row => row.GroupId == ai.AiEventGroupId && row.EventAction == AiEventActionType.ChangeSkillList)
                .Select(row => row.EventActionParam.FirstOrDefault())
                .Prepend(ai.SkillListId)
            select (ai.Id, listId)
        ).ToList();
        // Collects the skills each AI may use. If AI 7 has a list with skills 10 and 11 and normal
        // attack 12, and an event that casts 15, its entry is 10, 11, 12, 15. An event without
        // parameters gives 0 through FirstOrDefault, and zeros are dropped so that no NPC is asked
        // to hold skill 0. A list id without a row falls out of the join.
        var skillsByAi = (
            from pair in listsByAi
            join list in tables.All<SkillListProp>() on pair.listId equals list.Id
            from skill in list.SkillList.Select(entry => entry.SkillId).Append(list.NormalAttack)
            select (pair.Id, skill)
        )
            .Concat(
                from ai in tables.All<MonsterAiProp>()
                from row in tables.All<AiEventProp>()
                where row.GroupId == ai.AiEventGroupId && row.EventAction == AiEventActionType.CastSkill
                select (ai.Id, skill: row.EventActionParam.FirstOrDefault())
            )
            .Where(pair => pair.skill != 0)
            .ToLookup(pair => pair.Id, pair => pair.skill);
        // An NPC with skills 10, 11 and 12 fails if its AI can also cast 15. An AI without skills
        // gives an empty sequence, so its NPCs pass; extra skills on the NPC do no harm.
        tables
            .Check<NpcProp>()
            .Needs("model", Model)
            .Needs("npc_property_id", Row<NpcPropertyProp>())
            .Refers("skill", Skill)
            .Must(
                "skill",
                npc => skillsByAi[npc.Ai].All(npc.Skill.Contains),
                "hold every skill of the AI's skill lists and events"
            )
            .Refers("trigger_id", Row<TriggerProp>())
            .Refers("ai", Row<MonsterAiProp>())
            .Refers("icon_circle", Picture("icon/npc_circle"))
            .Refers("refresh_audio_id", Audio);
        tables
            .Check<MonsterAiProp>()
            .Refers("skill_list_id", Row<SkillListProp>())
            .Refers("ai_event_group_id", Row<AiEventProp>("group_id"));
        tables.Check<SkillListProp>().Refers("normal_attack", Skill);
        tables.Check<SkillListArray>().Needs("skill_id", Skill);

        // The first parameter is a skill or a skill list depending on event_action, so it is
        // required for all rows first and then looked up in the table that fits the action.
        var events = tables.Check<AiEventProp>().Needs("event_action_param[0]");
        events.Where(row => row.EventAction == AiEventActionType.CastSkill).Refers("event_action_param[0]", Skill);
        events
            .Where(row => row.EventAction == AiEventActionType.ChangeSkillList)
            .Refers("event_action_param[0]", Row<SkillListProp>());
        // Any timer of a stage sets off all its time rows.
        events.Where(row => row.EventType == AiEventType.Time).Distinct("stage", row => (row.GroupId, row.Stage));
    }

    private static void CheckNpcAttacks(TableSet tables)
    {
        // Follows each AI from its own skill list to the normal attack, the attack's stages and
        // their sub-skill rows. Lists that events switch to are not followed here, unlike in
        // CheckNpcs.
        var attacks = (
            from ai in tables.All<MonsterAiProp>()
            join list in tables.All<SkillListProp>() on ai.SkillListId equals list.Id
            join skill in tables.All<SkillProp>() on list.NormalAttack equals skill.SkillId
            from entry in skill.MultiStageSkillArray
            join stage in tables.All<SubSkillProp>() on entry.SkillId equals stage.SubSkillId
            select (ai, stage)
        ).ToLookup(pair => pair.ai.Id, pair => pair.stage);
        // The soldier type stands on the NPC, not on the AI, so the AIs that soldiers use are
        // gathered first.
        var soldiers = tables
            .All<NpcProp>()
            .Where(npc => npc.NpcType == NpcType.SoldierMonster)
            .Select(npc => npc.Ai)
            .ToHashSet();

        // AIs that share an attack reach the same stages, so Distinct keeps a fault from being
        // reported once per AI.
        tables
            .Check(attacks.SelectMany(stages => stages).Distinct())
            .Positive("ai_range search_range")
            .Needs("auto_target_data");
        // The distance must be strictly greater: with a search_range of 800, 800 fails and 801
        // passes. All stages of the attack count, and an AI for which none were found passes.
        tables
            .Check<MonsterAiProp>()
            .Where(ai => soldiers.Contains(ai.Id) && ai.AiType == AiType.Active)
            .Must(
                "pursue_max_distance",
                ai => attacks[ai.Id].All(stage => ai.PursueMaxDistance > stage.SearchRange),
                "exceed the attack's search_range, or the soldier gives up what it has just found"
            );
    }

    // A summon that does not inherit its attributes is created at the intensity of its summoner's level.
    private static void CheckSummons(TableSet tables)
    {
        const int Inherits = 1;
        var levels = tables.All<HeroLvProp>().Select(row => row.Level).ToList();
        // An NPC's property id has one row per intensity, so each id is kept with all its
        // intensities.
        var intensities = tables.All<NpcPropertyProp>().ToLookup(row => row.Id, row => row.Intensity);
        var npcs = tables.All<NpcProp>().ToLookup(npc => npc.Id);
        // The sixth parameter decides whether the rule applies, and a list with fewer than six
        // never matches. The first is the NPC's id. With hero levels 1 to 3, an NPC whose property
        // rows have intensities 1 and 2 fails for want of 3. An id without an NPC passes here, as
        // its lookup is empty.
        tables
            .Check<SkillEffectProp>()
            .Where(row =>
                row
                    is {
                        SkillEffectType: SkillEffectType.CreateNpc,
                        SkillEffectTypeParam: [_, _, _, _, _, not Inherits, ..]
                    }
            )
            .Must(
                "skill_effect_type_param",
                row =>
                    npcs[row.SkillEffectTypeParam[0]].All(npc => levels.All(intensities[npc.NpcPropertyId].Contains)),
                "name an NPC with an npc_property_prop row for every hero level"
            );
    }

    // A character without a hit shape cannot be targeted, and without an attack speed its attack never ends.
    private static void CheckBodies(TableSet tables)
    {
        // Heroes and NPCs often share models, and the set keeps each model id once. Models used by
        // neither, such as those of mere effects, are not held to these rules.
        HashSet<int> characters =
        [
            .. tables.All<HeroProp>().Select(hero => hero.Model),
            .. tables.All<NpcProp>().Select(npc => npc.Model),
        ];
        var bodies = tables.All<ModelProp>().Where(model => characters.Contains(model.ModelId)).ToList();
        tables.Check(bodies).Needs("collide_id").Positive("default_attack_speed");
        // Only the first shape is tested, so others may follow the circle. An empty shape_array
        // passes.
        tables
            .Check<ShapeProp>()
            .Where(shape => bodies.Any(body => body.CollideId == shape.ShapeId))
            .Must(
                "shape_array",
                shape => shape.ShapeArray is [] or [{ ShapeType: ShapeType.Circle }, ..],
                "begin with a circle in a character's hit shape"
            );
    }
}
