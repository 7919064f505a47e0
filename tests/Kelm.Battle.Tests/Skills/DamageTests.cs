/*
 * Checks the damage formula, the random draws behind a hit, and the sharing of one hit among
 * several targets. Each test puts one damage row into a group under Id, runs it from Caster on
 * Victim and reads the health lost. Attributes are in ten-thousandths, so 3000 means 30 %.
 */
using static Kelm.Battle.Tests.SkillBench;

namespace Kelm.Battle.Tests;

public sealed class DamageTests
{
    /// <summary>
    /// Added to the hero's own critical rate, these put it below 0 or above 10,000, so that chance
    /// plays no part.
    /// </summary>
    private const int NeverCritical = -2000;
    private const int AlwaysCritical = 20_000;

    [Theory]
    [InlineData(NeverCritical, AttrType.CriticalDamage, 0, AttrType.Defence, 3000, 700)]
    [InlineData(AlwaysCritical, AttrType.CriticalDamage, 5000, AttrType.Defence, 3000, 1400)]
    [InlineData(AlwaysCritical, AttrType.CriticalDamage, 0, AttrType.Defence, 0, 1500)]
    [InlineData(NeverCritical, AttrType.CriticalDamage, 0, AttrType.Defence, -15_000, 2000)]
    [InlineData(NeverCritical, AttrType.AttackDamageAddition, 2000, AttrType.AttackDamageReduce, 500, 1149)]
    [InlineData(NeverCritical, AttrType.HeroDamageAddition, -5000, AttrType.HeroDamageReduce, 10_000, 0)]
    public void A_hit_of_1000_follows_both_sides_attributes(
        int critical,
        AttrType own,
        int ownValue,
        AttrType theirs,
        int theirValue,
        int expected
    )
    {
        // A defence of 3000 leaves 700, and a critical hit makes 1.5 times or, with 5000 more,
        // twice the damage. Negative defence stops at 2000. Addition and reduction are summed
        // first: 1 + 0.2 - 0.05 gives 1150, which fixed-point rounding makes 1149. A sum below 0
        // gives 0.
        using var battle = new Arena().AddGroup(Id, Flat(SkillEffectType.NormalDamage, 1000)).Start();
        Caster.charProperty.SetSkillAdditionProperty(AttrType.Critical, critical);
        Caster.charProperty.SetSkillAdditionProperty(own, ownValue);
        Victim.charProperty.SetSkillAdditionProperty(theirs, theirValue);

        Run(Id, Caster, Victim);

        Assert.Equal(expected, Victim.HealthLost());
    }

    [Theory]
    [InlineData(SkillEffectType.NormalDamage, 2)]
    [InlineData(SkillEffectType.AdvancedDamage, 2)]
    [InlineData(SkillEffectType.IndirectNormalDamage, 0)]
    [InlineData(SkillEffectType.Heal, 0)]
    public void Only_direct_hits_roll_and_they_roll_twice(SkillEffectType type, int rolls)
    {
        using var battle = new Arena().AddGroup(Id, Flat(type, 1000)).Start();
        // A second generator with the same seed is moved on by the expected number of draws; equal
        // digests then mean equal counts.
        var expected = FPRandom.New(5);
        for (var i = 0; i < rolls; i++)
        {
            expected.Next();
        }
        // Seeded only after Start, so draws made during the start do not count.
        FPMathUtils.InitRandom(5);

        Run(Id, Caster, Victim);

        Assert.Equal(expected.StateDigest, FPMathUtils.Random.StateDigest);
    }

    [Fact]
    public void A_hit_on_too_many_is_shared_out_before_shields_take_their_part()
    {
        using var battle = new Arena()
            .AddGroup(Id, OnTarget(SkillEffectType.IndirectNormalDamage, 0, 0, 0, 0, 10_000, 0, 2))
            .Start();
        Victim.charDamageChangeStatusEffect.Add(Arena.ShieldStatus, Victim.handle, null);

        Run(Id, Caster, Victim, Arena.Hero(4), Arena.Hero(5));

        // 10,000 for at most two targets, shared by three, is 10,000 * 2 / 3 = 6667 each. The
        // shield then takes its full amount from the first one's share.
        Assert.Equal(
            [6667 - Arena.HeroAttack, 6667, 6667],
            new[] { 3, 4, 5 }.Select(seat => Arena.Hero(seat).HealthLost())
        );
    }

    /// <summary>
    /// The amount is the fifth parameter; the other parts stay 0.
    /// </summary>
    private static SkillEffectProp Flat(SkillEffectType type, int amount) => OnTarget(type, 0, 0, 0, 0, amount, 0);
}
