/*
 * Checks how experience and crystals are shared out. Deaths and drops are dispatched as battle
 * events, without any fighting, so the numbers depend only on the arena's rows and on where the
 * heroes stand. Each test changes those rows before Start.
 */
namespace Kelm.Battle.Tests;

public sealed class RewardTests
{
    // The blue heroes stand at x = 12, 15 and 18 on z = 8; near is within 6.
    [Theory]
    [InlineData(10, 8, new[] { 70, 20, 12 })]
    [InlineData(5, 35, new[] { 67, 17, 17 })]
    public void A_kills_experience_goes_to_the_killer_those_near_and_the_team(int x, int z, int[] expected)
    {
        // From x = 10 the heroes are 2, 5 and 8 away, so the second counts as near and the third
        // does not. At (5, 35) none is near, and the killer still gets the largest part.
        var arena = new Arena();
        arena.Row<NpcProp>(npc => npc.Id == Arena.Tower).KillExp = 100;
        using var battle = arena.Start();
        var npc = GameWorld.Instance.EntityMgr.CreateCommonNpc(
            Arena.Tower,
            1,
            new FPVector3(x, 0, z),
            FPVector3.Forward,
            1,
            FactionType.Monster,
            enableVisibleCtrl: false
        );

        GameWorld.Instance.BattleEventMgr.Dispatch(BattleEventType.CharDead, Arena.Hero(0), npc);

        Assert.Equal(expected, Enumerable.Range(0, 3).Select(seat => Arena.Hero(seat).heroData.Exp));
    }

    [Theory]
    [InlineData(17, 10, 3, "Large Medium Small1")]
    [InlineData(15, 10, 3, "Large Medium Small1")]
    [InlineData(4, 10, 1, "Small1 Small1 Small1")]
    [InlineData(11, 0, 0, "Medium Medium Small1")]
    public void A_drop_is_split_into_sizes(int value, int largeWorth, int cellsPerRow, string expected)
    {
        var arena = new Arena();
        // A worth of 0 must neither divide by zero nor yield a Large: 11 then becomes two Medium
        // and one Small1.
        arena.Row<CrystalProp>(row => row.CrystalType == CrystalType.Large).Count = largeWorth;
        arena.Row<CrystalOptionProp>(row => row.Key == CrystalOptionType.GridCountPerRow).Value = cellsPerRow;
        using var battle = arena.Start();

        GameWorld.Instance.BattleEventMgr.Dispatch(BattleEventType.DropCrystal, new FPVector3(5, 0, 35), FP._0, value);

        // The sizes are joined in the order in which the crystals were created, so the order is
        // checked too.
        var sizes = battle
            .Play(1)
            .Of(e => e.CreateEntity?.EntityInfo.CrystalInfo)
            .Select(crystal => (CrystalType)crystal.CrystalType);
        Assert.Equal(expected, string.Join(' ', sizes));
    }

    [Fact]
    public void After_its_delay_a_crystal_goes_to_the_nearest_hero_and_is_shared_with_the_team()
    {
        using var battle = new Arena().Start();
        // At x = 16 the crystal is 4, 1 and 2 away from the blue heroes, so the second one takes
        // it.
        GameWorld.Instance.EntityMgr.CreateCrystal(CrystalType.Large, default, new FPVector3(16, 0, 8));

        // The delay is over in the 20th frame, after 1 s.
        Assert.Empty(battle.Play(19).Of(e => e.PickupCrystal));
        Assert.Equal(Arena.Hero(1).Eid, Assert.Single(battle.Play(1).Of(e => e.PickupCrystal)).TargetEid);
        // The one who picks it up gets 6, each teammate 2, and the first hero of the other team
        // nothing.
        Assert.Equal([2, 6, 2, 0], Enumerable.Range(0, 4).Select(seat => Arena.Hero(seat).heroData.Crystal));
    }
}
