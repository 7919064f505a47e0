/*
 * Casts skill cards in a sparring match and compares a one-line summary of what happened with the
 * expected text. Prepare sets up the match for a card, a strengthen choice and a distance, the
 * test may then change health, and CastCard, CastCardUnaimed or Strike plays on and returns the
 * summary. The comparison is exact, so the order of the parts and each number count. Errors is
 * read after the cast, so that it covers the cast as well.
 */
using Kelm.Data;

namespace Kelm.ContentBuild.Tests;

/// <summary>Every card does what its description says. When a number changes here, change it in lang/ too.</summary>
public sealed class CardTests
{
    /// <summary>Her passives leave cards alone.</summary>
    private const int Tinka = 4;

    /// <summary>Card, strengthen choice (at skill level 4, where damage is 1.6 times the first's), distance, outcome.</summary>
    public static TheoryData<int, int, int, string> Casts { get; } =
        new()
        {
            { 101, 0, 2, "foe 200 stunned; beside 200 stunned" },
            { 101, 1, 5, "foe 320 stunned" },
            { 101, 2, 2, "foe 320 knocked_out tossed; beside 320 knocked_out tossed" },
            { 101, 3, 2, "foe 500 stunned; beside 500 stunned" },
            { 102, 0, 5, "foe 170 slowed; beside 170 slowed; self moved" },
            { 102, 1, 5, "2 casts; foe 544 slowed; beside 544 slowed; self moved" },
            { 102, 2, 5, "foe 272 stunned; beside 272 stunned; self moved" },
            { 102, 3, 5, "foe 272 slowed; beside 272 slowed; self frenzied moved shielded" },
            { 103, 0, 2, "foe 325" },
            { 103, 1, 2, "foe 520 moved slowed" },
            { 103, 2, 2, "foe 520; self unstoppable" },
            { 103, 3, 2, "foe 520; self healed" },
            { 104, 0, 2, "3 casts; foe 400 moved" },
            { 104, 1, 2, "3 casts; foe 640 knocked_out" },
            { 104, 2, 2, "3 casts; foe 640 moved" },
            { 104, 3, 3, "3 casts; foe 352; behind 288 moved; self moved" },
            { 105, 0, 2, "self healed shielded" },
            { 105, 1, 2, "foe 280; self healed shielded" },
            { 105, 2, 2, "self healed shielded; ally shielded" },
            { 105, 3, 2, "self healed recovering shielded" },
            { 106, 0, 3, "foe 130 taunted; self 200" },
            { 106, 1, 3, "foe 208 taunted; self 120 braced" },
            { 106, 2, 5, "foe 208 moved taunted; self 200" },
            { 106, 3, 3, "foe 208 slowed taunted weakened; self 140" },
            { 107, 0, 3, "foe 180 slowed snared" },
            { 107, 1, 3, "foe 288 moved slowed snared" },
            { 107, 2, 3, "foe 468 sapped slowed snared; self healed" },
            { 107, 3, 4, "foe 288 slowed snared; beside 288 slowed snared" },
            { 108, 0, 3, "foe 200 moved; behind 200 moved" },
            { 108, 1, 3, "foe 200 moved; beside 200 moved; behind 200 moved" },
            { 108, 2, 3, "foe 320 stunned tossed; behind 320 stunned tossed" },
            { 108, 3, 3, "foe 320 moved; behind 320 moved; self healed; ally healed" },
            { 109, 0, 3, "foe 225; beside 75" },
            { 109, 1, 3, "foe 360; beside 240" },
            { 109, 2, 3, "foe 360; beside 120; behind 120" },
            { 109, 3, 3, "foe 360 moved slowed; beside 120 moved slowed" },
            { 110, 0, 3, "foe 250; behind 250" },
            { 110, 1, 3, "foe 490; behind 610" },
            { 110, 2, 3, "foe 400; behind 400" },
            { 110, 3, 3, "foe 400 snared; behind 400 snared" },
            { 111, 0, 6, "2 casts; self moved" },
            { 111, 1, 6, "3 casts; self moved" },
            { 111, 2, 6, "2 casts; self frenzied hastened moved" },
            { 111, 3, 6, "2 casts; self moved untouchable" },
            { 112, 0, 4, "2 casts; foe 440 snared" },
            { 112, 1, 4, "2 casts; foe 1064 slowed snared; beside 360 slowed" },
            { 112, 2, 4, "2 casts; foe 792 exposed snared" },
            { 112, 3, 4, "2 casts; foe 704 snared; beside 704 snared" },
            { 113, 0, 4, "foe 230; beside 230" },
            { 113, 1, 4, "foe 498; beside 498" },
            { 113, 2, 4, "foe 488 burning; beside 488 burning" },
            { 113, 3, 4, "foe 368 stunned tossed; beside 368 stunned tossed" },
            { 114, 0, 4, "1 summoned; foe 625" },
            { 114, 1, 4, "2 summoned; foe 977" },
            { 114, 2, 4, "1 summoned; foe 685 slowed" },
            { 114, 3, 4, "1 summoned; foe 860" },
            { 115, 0, 4, "foe 90 painted; beside 180 painted" },
            { 115, 1, 4, "foe 144 painted snared; beside 288 painted snared" },
            { 115, 2, 4, "foe 144 exposed muddled painted; beside 324 exposed muddled painted" },
            { 115, 3, 4, "foe 144 painted woolly; beside 288 painted woolly" },
            { 116, 0, 8, "foe 340; beside 340" },
            { 116, 1, 8, "3 casts; foe 960; beside 960" },
            { 116, 2, 8, "foe 664 burning slowed; beside 664 burning slowed" },
            { 116, 3, 8, "foe 544; beside 544; behind 544" },
            { 117, 0, 4, "foe 190; beside 130" },
            { 117, 1, 4, "foe 304 stunned; beside 208 dazed" },
            { 117, 2, 4, "foe 304; beside 208; behind 208" },
            { 117, 3, 4, "foe 304; beside 208" },
            { 118, 0, 1, "foe 170 frozen; beside 170 slowed" },
            { 118, 1, 3, "foe 272 frozen; beside 272 frozen" },
            { 118, 2, 3, "foe 432 slowed; beside 432 slowed" },
            { 118, 3, 1, "foe 272 frozen; beside 272 slowed; self braced shielded" },
            { 119, 0, 2, "foe 495" },
            { 119, 1, 2, "foe 1232" },
            { 119, 2, 2, "foe 792; beside 528" },
            { 119, 3, 2, "foe 792 slowed; self hastened" },
            { 120, 0, 5, "foe 120; self moved" },
            { 120, 1, 4, "2 casts; foe 192; beside 192; behind 192; self moved" },
            { 120, 2, 1, "foe frozen; beside frozen; behind 192; self moved" },
            { 120, 3, 8, "foe 192; self moved shielded" },
            { 121, 0, 4, "foe 200" },
            { 121, 1, 4, "foe 440 burning" },
            { 121, 2, 4, "foe 400; beside 200" },
            { 121, 3, 4, "foe 320 moved; beside 320 moved" },
            { 122, 0, 4, "foe 360; beside 360" },
            { 122, 1, 4, "foe 576 slowed; beside 576 slowed" },
            { 122, 2, 4, "foe 576; beside 576; behind 576" },
            { 122, 3, 4, "foe 576; beside 576" },
            { 123, 0, 4, "1 summoned; foe 680" },
            { 123, 1, 4, "2 summoned; foe 1032" },
            { 123, 2, 4, "1 summoned; foe 1191 burning" },
            { 123, 3, 4, "1 summoned; foe 752; self healed" },
            { 124, 0, 4, "ally healed" },
            { 124, 1, 4, "self healed; ally healed" },
            { 124, 2, 4, "ally healed shielded" },
            { 124, 3, 4, "ally hastened healed" },
        };

    /// <summary>
    /// An outcome gives counts such as casts or summons first, then foe, beside, behind, self and
    /// ally; those with nothing to report are left out. Each part holds the damage, if there is
    /// some, and then the states in alphabetical order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Casts))]
    public void A_card_has_its_effect(int card, int choice, int distance, string outcome)
    {
        // Choice 0 is the plain card, so card 101 goes from 200 to 200 * 1.6 = 320 with choice 1.
        // Damage is a total: the two casts of card 102 with choice 1 make 2 * 170 * 1.6 = 544.
        using var sparring = Prepare(card, choice, distance);

        Assert.Equal(outcome, sparring.CastCard());
        Assert.Empty(sparring.Errors);
    }

    /// <summary>
    /// Guards Casts against gaps: a card or choice in the content without a row fails here, and so
    /// does a row without a card. Order counts too, so rows must follow the order of the table,
    /// with choices rising from 0.
    /// </summary>
    [Fact]
    public void Every_card_and_choice_is_tried()
    {
        // No Sparring is made here, so the tables have to be loaded before Table.Instance is read.
        Sparring.LoadTables();

        // Range takes a start and a count, so a card with three strengthen skills needs the four
        // choices 0 to 3.
        Assert.Equal(
            from card in Table.Instance.m_SkillCardProp.Values
            from choice in Enumerable.Range(0, card.StrengthenSkills.Count + 1)
            select (card.Id, choice),
            Casts.Select(row => (row.Data.Item1, row.Data.Item2))
        );
    }

    /// <summary>
    /// Compare these rows with the same card and choice in Casts. Card 104 does 940 instead of 640
    /// to a foe at 35 percent. Card 110 kills both enemies with its first cast and is refunded.
    /// With card 117 the foe has full health and only the enemy beside it dies, so the refunded
    /// second cast hits the foe again: 2 * 304 = 608.
    /// </summary>
    [Theory]
    [InlineData(104, 2, 35, "3 casts; foe 940 moved")]
    [InlineData(110, 2, 1, "2 casts; refund; foe 400 killed moved; behind 400 killed moved; self frenzied")]
    [InlineData(117, 3, 100, "2 casts; refund; foe 608; beside 208 killed moved; self frenzied")]
    public void Some_choices_reward_finishing_an_enemy_off(int card, int choice, int foeHealth, string outcome)
    {
        using var sparring = Prepare(card, choice, 2);
        foreach (var enemy in sparring.Enemies)
        {
            // foeHealth applies to the foe alone; the other enemies are left at 1 percent, where
            // the 208 of card 117 is enough to kill.
            Sparring.SetHealth(enemy, enemy == sparring.Foe ? foeHealth : 1);
        }

        Assert.Equal(outcome, sparring.CastCard());
        Assert.Empty(sparring.Errors);
    }

    /// <summary>
    /// With the ally at 40 percent the heal goes to the ally, and at 90 to the hero, so the hero's
    /// own share must lie between the two. A change to the health the hero starts with can upset
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData(0, 40, "ally healed")]
    [InlineData(3, 40, "ally hastened healed")]
    [InlineData(0, 90, "self healed")]
    public void A_heal_cast_without_a_target_finds_the_most_hurt_friend(int choice, int allyHealth, string outcome)
    {
        using var sparring = Prepare(124, choice, 4);
        Sparring.SetHealth(sparring.Ally, allyHealth);

        Assert.Equal(outcome, sparring.CastCardUnaimed());
        Assert.Empty(sparring.Errors);
    }

    /// <summary>
    /// Card 111 does no damage itself, so the sum comes from the two attacks. At 100 for a plain
    /// attack they would make 200, and the other 100 is the bonus, given once; if both were
    /// strengthened, the sum would be 400.
    /// </summary>
    [Fact]
    public void A_tumble_strengthens_the_next_attack_only()
    {
        using var sparring = Prepare(111, 0, 5);
        sparring.CastCard(frames: 5);

        Assert.Equal("2 casts; foe 300", sparring.Strike(2));
    }

    /// <summary>
    /// The choice is applied before the warm-up, while callers change health after it. The caller
    /// owns the match and has to dispose of it.
    /// </summary>
    private static Sparring Prepare(int card, int choice, int distance)
    {
        var sparring = new Sparring(Tinka, card, distance);
        // Choice 0 stands for the card without a strengthen skill, so there is nothing to apply.
        if (choice > 0)
        {
            sparring.Strengthen(choice);
        }

        sparring.WarmUp();
        return sparring;
    }
}
