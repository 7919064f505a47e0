/*
 * Checks how attributes follow from base values, rates, levels and status effects, and what a
 * changed maximum does to a hero's health. Table rows are changed or added before the battle
 * starts; values are then set on the hero in seat 0 and read back.
 */
namespace Kelm.Battle.Tests;

public sealed class AttributeTests
{
    /// <summary>
    /// Rates count in ten-thousandths: 2000 adds 0.2, and -12,000 makes the factor -0.2. In fixed
    /// point 0.2 is 13107/65536, slightly too small, so 1250 gives about 1499.996 and rounds down
    /// to 1499. The negative factor stops move speed at 0 but takes defence to -200; 9000 and
    /// 30,000 are upper bounds.
    /// </summary>
    [Theory]
    [InlineData(AttrType.MoveSpeed, AttrType.MoveSpeedAdditionRate, 1250, 2000, 1499)]
    [InlineData(AttrType.MoveSpeed, AttrType.MoveSpeedAdditionRate, 1000, -12_000, 0)]
    [InlineData(AttrType.Defence, AttrType.DefenceAdditionRate, 1000, -12_000, -200)]
    [InlineData(AttrType.Defence, AttrType.DefenceAdditionRate, 9500, 0, 9000)]
    [InlineData(AttrType.AttackSpeed, AttrType.AttackSpeedAdditionRate, 40_000, 0, 30_000)]
    public void A_rated_attribute_rounds_down_and_keeps_its_bounds(
        AttrType type,
        AttrType rateType,
        int value,
        int rate,
        int expected
    )
    {
        using var battle = new Arena().Start();
        var property = Arena.Hero(0).charProperty;

        property.SetBaseProperty(type, value, 0);
        property.SetSkillAdditionProperty(rateType, rate);

        Assert.Equal(expected, property.GetProperty(type));
    }

    [Fact]
    public void Levels_keep_the_share_of_health_whatever_health_the_row_lists()
    {
        var arena = new Arena();
        var attributes = arena.Row<HeroPropertyProp>(row => row.HeroId == Arena.Archer).AttrArray;
        attributes.Single(attr => attr.AttrType == AttrType.HealthPercent).GrowAttr = 2500;
        // This plain health entry must not count: the maximum still comes to 150,000.
        attributes.Add(new AttrArray { AttrType = AttrType.Health, BaseAttr = 10 });
        using var battle = arena.Start();
        var hero = Arena.Hero(0);
        hero.charData.SetHealth(50_001);

        hero.heroData.ModifyExp(230);

        Assert.Equal((3, 30, 2), (hero.charData.Level, hero.heroData.Exp, hero.heroData.SkillPoint));
        // Two levels add 2 * 2500, so the maximum grows by half from 100,000. Health keeps its
        // share: 50,001 * 1.5 is 75,001.5, which comes out as 75,002.
        Assert.Equal((75_002, 150_000), (hero.charData.Health, hero.charProperty.Health));
    }

    [Fact]
    public void A_status_on_a_hero_s_health_percent_announces_each_new_maximum_and_clips_the_health()
    {
        const int Weakness = 50;
        const int WeaknessGroup = 500;
        var arena = new Arena()
            .Add(
                new StatusEffectProp
                {
                    Id = Weakness,
                    MaxLayer = 1,
                    SkillEffectId = WeaknessGroup,
                }
            )
            .AddGroup(
                WeaknessGroup,
                Arena.Effect(
                    SkillEffectSearchType.Target,
                    SkillEffectType.BuffChangeProperty,
                    (int)AttrType.HealthPercent,
                    0,
                    -5000,
                    0,
                    0,
                    0
                )
            );
        using var battle = arena.Start();
        var hero = Arena.Hero(0);
        var full = hero.charProperty.Health;
        // Takes the events of the start out of the way before the status is added.
        battle.Play(1);

        hero.charNormalStatusEffect.AddStatusEffect(Weakness, hero.handle);
        var weakened = battle.Play(1).Of(e => e.MaxHealthChange).Where(change => change.Eid == hero.Eid);
        // The -5000 halves the maximum, and health above the new maximum is cut down to it.
        Assert.Equal((full / 2, full / 2), (weakened.Last().MaxHealth, hero.charData.Health));

        hero.charNormalStatusEffect.RemoveStatusEffect(Weakness);
        var recovered = battle.Play(1).Of(e => e.MaxHealthChange).Where(change => change.Eid == hero.Eid);
        Assert.Equal(full, recovered.Last().MaxHealth);
    }
}
