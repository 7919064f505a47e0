/*
 * Checks heroes, their card groups and range rings, and the skills whose texts are shown. Check
 * first gathers the ids that heroes and cards use, then uses these sets to narrow the rules on the
 * shared tables, so that card groups, effects and skills outside the sets are not held to them.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What the lobby and the battle screen take for granted about heroes, cards and their skills.</summary>
internal static class LoadoutRules
{
    private const int Passives = 2;
    private const int CardGroups = 3;

    public static void Check(TableSet tables)
    {
        var heroes = tables.All<HeroProp>().ToList();
        var cards = tables.All<SkillCardProp>().ToList();
        var groups = heroes.SelectMany(hero => hero.InitCardGroups).ToHashSet();
        var rings = heroes.Select(hero => hero.AttackRangeEffectId).ToHashSet();
        // A lazy query, run once when the set below is filled.
        var choices = cards.SelectMany(card => card.StrengthenSkills).Select(choice => choice.SkillId);
        // Skills reached from a card, from a card's strengthening choices or from a hero's
        // passives; a set, as the same skill may come from several of them.
        HashSet<int> described =
        [
            .. cards.Select(card => card.SkillId),
            .. choices,
            .. heroes.SelectMany(hero => hero.SkillId),
        ];

        tables
            .Check<HeroProp>()
            .Must(
                "hero_type",
                hero => hero.HeroType is HeroType.Tank or HeroType.Assist or HeroType.Output,
                "be tank, assist or output, the roles that have a tag"
            )
            .Must("skill_id", hero => hero.SkillId.Count == Passives, $"hold {Passives} passive skills")
            .Must("init_card_groups", hero => hero.InitCardGroups.Count == CardGroups, $"hold {CardGroups} groups")
            .Must("icon_circle", hero => hero.IconCircle == hero.Icon, "equal icon, as screens read either");
        // Groups that no hero starts with may hold fewer cards than UnitRules.MaxCards.
        tables
            .Check<SkillCardGroupProp>()
            .Where(group => groups.Contains(group.Id))
            .Must("skill_cards_id", group => group.SkillCardsId.Count >= UnitRules.MaxCards, "fill every slot");
        tables
            .Check<EffectProp>()
            .Where(effect => rings.Contains(effect.Id))
            .Must(
                "not_destroy_when_replace_model",
                ring => ring.NotDestroyWhenReplaceModel,
                "be set for an attack range ring"
            );
        // Counting by skill id catches repeats: choices 5, 6, 5 give 5 a count of 2 and fail.
        tables
            .Check<SkillCardProp>()
            .Must(
                "strengthen_skills",
                card =>
                    card.StrengthenSkills.Count > 0
                    && card.StrengthenSkills.CountBy(choice => choice.SkillId).All(skill => skill.Value == 1),
                "hold different choices, and at least one, or the last skill level is out of reach"
            );
        // Reduces each card to its row with the highest level, so lower levels may keep a cost.
        tables
            .Check(
                tables
                    .All<SkillCardLevel>()
                    .GroupBy(row => row.SkillCardId, (_, rows) => rows.OrderBy(row => row.Level).Last())
            )
            .Must("cost_id", top => top.CostId == 0, "be 0 at the top level, or the card is marked as upgradable");
        // The description is looked up under a derived key: 120 is tested as 120_battle, not as
        // 120.
        tables
            .Check<SkillProp>()
            .Where(skill => described.Contains(skill.SkillId))
            .Needs("name_text_id")
            .Needs("des_text_id", (set, key, at) => Text(set, $"{key}_battle", at));
    }
}
