/*
 * Checks how a hero's experience, level and crystals change during a running battle, both in the
 * hero's data and in the events sent out. Each test starts a battle, acts on hero 0 directly, and
 * uses Play to collect the events of the frames it runs. The two Mine overloads keep the events
 * that carry that hero's Eid.
 */
namespace Kelm.Battle.Tests;

public sealed class HeroProgressTests
{
    private const int TopLevel = 8;

    private static Entity Hero => Arena.Hero(0);

    [Fact]
    public void Experience_crosses_several_levels_at_once_and_is_spent_at_the_top()
    {
        using var battle = new Arena().Start();
        var levelUps = new List<int>();
        Hero.heroData.OnLevelUp.Add(levelUps.Add);

        // The gain of 250 pays for two levels and leaves 50. The listener hears the final level 3
        // once, not 2 and then 3. The calls with 0 and -40 change nothing and add no event.
        Hero.heroData.ModifyExp(250);
        Hero.heroData.ModifyExp(0);
        Hero.heroData.ModifyExp(-40);
        var early = battle.Play(1);

        Assert.Equal((3, 50, 2), (Hero.charData.Level, Hero.heroData.Exp, Hero.heroData.SkillPoint));
        Assert.Equal([3], levelUps);
        Assert.Equal([(3, 50)], early.Of(e => e.HeroExpChange).Where(Mine).Select(e => (e.Level, e.CurExp)));

        Hero.heroData.ModifyExp(10_000);
        Hero.heroData.ModifyExp(10);
        var late = battle.Play(1);

        Assert.Equal((TopLevel, 0), (Hero.charData.Level, Hero.heroData.Exp));
        Assert.Equal([(TopLevel, 0)], late.Of(e => e.HeroExpChange).Where(Mine).Select(e => (e.Level, e.CurExp)));
    }

    /// <summary>
    /// Of 7 crystals, half rounded up is 4, and one more makes 5, so 2 stay. With 0 carried the
    /// count stays at 0 instead of going below it.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(0, 0)]
    public void A_death_drops_half_the_crystals_rounded_up_and_one_more(int carried, int kept)
    {
        using var battle = new Arena().Start();
        Hero.heroData.SetCrystal(carried);

        Hero.charData.ModifyHealth(-Hero.charData.Health, Arena.Hero(3));

        Assert.Equal(kept, Hero.heroData.Crystal);
    }

    [Fact]
    public void A_smaller_bag_clips_the_crystals_and_says_so_twice()
    {
        using var battle = new Arena().Start();
        Hero.heroData.SetCrystal(15);
        // Plays out the event of the first SetCrystal, so that the next frame holds what the
        // smaller bag causes.
        battle.Play(1);

        Hero.heroData.SetMaxCrystal(10);

        Assert.Equal(
            [(10, 10), (10, 10)],
            battle.Play(1).Of(e => e.HeroCrystalChange).Where(Mine).Select(e => (e.Crystal, e.MaxCrystal))
        );
    }

    private static bool Mine(HeroExpChange change) => change.Eid == Hero.Eid;

    private static bool Mine(HeroCrystalChange change) => change.Eid == Hero.Eid;
}
