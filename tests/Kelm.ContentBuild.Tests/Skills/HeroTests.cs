/*
 * Puts a hero into a sparring match and compares the summary of its attacks, a card, a blow taken
 * or a step into grass with what its passives should add. Prepare returns a warmed-up match, which
 * the test adjusts, plays and disposes of.
 */
using RES;

namespace Kelm.ContentBuild.Tests;

/// <summary>Every hero's normal attack and passives do what their descriptions say.</summary>
public sealed class HeroTests
{
    private const int Fireball = 121;

    [Theory]
    [InlineData(1, "3 casts; foe 300 dazed")]
    [InlineData(2, "3 casts; foe 300")]
    [InlineData(3, "3 casts; foe 300")]
    [InlineData(4, "3 casts; foe 370")]
    [InlineData(5, "3 casts; foe 300")]
    [InlineData(6, "3 casts; foe 420 burning; self healed; ally healed")]
    public void Three_normal_attacks_set_off_the_attacking_passives(int hero, string outcome)
    {
        using var sparring = Prepare(hero);
        // Hero 3 has a critical value of 2000, and critical hits would upset the sums. Without
        // them three attacks of 100 make 300, and the rest comes from passives, such as the 70
        // extra of hero 4.
        sparring.Hero.charProperty.SetSkillAdditionProperty(AttrType.Critical, 0);

        Assert.Equal(outcome, sparring.Strike(3));
        Assert.Empty(sparring.Errors);
    }

    /// <summary>
    /// The card alone does 200, as in CardTests, so hero 5 adds 50 and hero 2 only the healing.
    /// </summary>
    [Theory]
    [InlineData(2, "foe 200; self healed")]
    [InlineData(5, "foe 250; self hastened")]
    public void A_card_sets_off_the_casting_passives(int hero, string outcome)
    {
        using var sparring = Prepare(hero);

        Assert.Equal(outcome, sparring.CastCard());
        Assert.Empty(sparring.Errors);
    }

    /// <summary>
    /// The foe's blow is worth 100. Hero 1 takes it in full in both rows but gains a shield at 30
    /// percent; hero 2 takes 12 less.
    /// </summary>
    [Theory]
    [InlineData(1, 50, "self 100")]
    [InlineData(1, 30, "self 100 shielded")]
    [InlineData(2, 50, "self 88")]
    public void A_blow_meets_the_defending_passives(int hero, int healthPercent, string outcome)
    {
        using var sparring = Prepare(hero);
        Sparring.SetHealth(sparring.Hero, healthPercent);

        Assert.Equal(outcome, sparring.Strike(1, byFoe: true));
        Assert.Empty(sparring.Errors);
    }

    [Fact]
    public void Pip_is_quick_in_grass_and_has_a_keen_eye()
    {
        using var sparring = Prepare(3);

        Assert.Equal("self frenzied hastened", sparring.StepIntoGrass());
        Assert.Equal(2000, sparring.Hero.charProperty.Critical);
    }

    private static Sparring Prepare(int hero)
    {
        var sparring = new Sparring(hero, Fireball, 2);
        sparring.WarmUp();
        return sparring;
    }
}
