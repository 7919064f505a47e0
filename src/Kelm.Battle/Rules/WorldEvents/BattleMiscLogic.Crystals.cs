/*
 * Reacts to crystal events. A drop is passed on to the crystal dropper, crazy mode sets a new
 * carrying limit for all heroes, and a pickup heals the picker and splits the crystals among the
 * team.
 */
namespace Kelm.Battle;

public sealed partial class BattleMiscLogic
{
    private readonly CrystalDropper mCrystalDropper = new();

    private void HandleDropCrystal(BattleEvent e) => mCrystalDropper.DropCrystal(e.vec3_1, e.fp1, e.int1);

    private static void HandleEnterCrazyMode(BattleEvent e)
    {
        var capacity = Crystal.Option(CrystalOptionType.CrazyMaxCarryCount);
        foreach (var hero in World.EntityMgr.GetHeros())
        {
            hero.heroData.SetMaxCrystal(capacity);
        }
    }

    private static void HandleAssignCrystal(BattleEvent e)
    {
        if (e.obj1 is not Entity { hero: not null } picker)
        {
            return;
        }
        var value = e.int1;
        // Healing comes before the team lookup, so a picker whose team is not found is still
        // healed.
        HealPicker(picker, e.int2);
        if (World.TeamMgr.GetTeam(picker.hero.TeamIndex)?.GetHeros() is not { } team)
        {
            return;
        }
        // The option is a percentage. At 40 with five heroes, a pickup of 10 gives the picker 0.4
        // + 0.12 of it, 5.2 rounded up to 6, and the others 1.2 rounded up to 2, so the total can
        // exceed the pickup.
        var pickerRate = Crystal.Option(CrystalOptionType.PickupAssignRate) / FP._100;
        var teamRate = (FP._1 - pickerRate) / team.Count;
        foreach (var hero in team)
        {
            hero.heroData.ModifyCrystal(FPMath.CeilToInt(value * (hero == picker ? pickerRate + teamRate : teamRate)));
        }
    }

    private static void HealPicker(Entity picker, int health)
    {
        if (health < 1)
        {
            SLogger.Error("拾取水晶回复血量小于0，配置错误!");
            return;
        }
        // The calculated value, not the configured one, is both applied and counted.
        var restored = picker.charData.CalRealEffectiveHealth(health);
        picker.charData.ModifyHealth(restored, null);
        Count(picker, BattleStatisticsType.RecoveryHp, restored);
    }
}
