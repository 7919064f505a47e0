/*
 * Turns health-change events into hero statistics. The handler drops damage types it does not
 * count, finds the hero that answers for the act through CreditedHero, and chooses the statistics
 * by the kind of target. An NPC target with no credited hero is not counted at all.
 */
namespace Kelm.Battle;

public sealed partial class BattleMiscLogic
{
    // The amount is the change of health: negative for damage.
    private static void HandleCharDamage(BattleEvent e)
    {
        var (type, amount) = ((DamageType)e.int1, e.int2);
        var heals = type == DamageType.Heal;
        var harms =
            type
            is DamageType.Attack
                or DamageType.IndirectAttack
                or DamageType.MagicAttack
                or DamageType.IndirectMagicAttack;
        if (!(heals || harms) || e.obj2 is not Entity target)
        {
            return;
        }
        switch (target.entityType.Type, CreditedHero(e.obj1))
        {
            case (GameEntityType.Npc, { } dealer):
                HeroDamageNPC(dealer, target, heals, amount);
                break;
            case (GameEntityType.Hero, { } dealer):
                // One event is booked on both sides, with its sign kept: an attack of -50 adds -50
                // to the dealer's HeroDamage and to the target's TakeHeroDamage.
                Count(dealer, heals ? BattleStatisticsType.HeroHealing : BattleStatisticsType.HeroDamage, amount);
                Count(target, heals ? BattleStatisticsType.RecoveryHp : BattleStatisticsType.TakeHeroDamage, amount);
                break;
            case (GameEntityType.Hero, null) when IsWildNpc(e.obj1):
                Count(target, heals ? BattleStatisticsType.RecoveryHp : BattleStatisticsType.TakeNpcDamage, amount);
                break;
        }
    }

    private static void HeroDamageNPC(Entity dealer, Entity npc, bool heals, int amount)
    {
        Count(dealer, heals ? BattleStatisticsType.NpcHealing : BattleStatisticsType.NpcDamage, amount);
        // Soldier damage is counted on top of NpcDamage, not instead of it.
        if (!heals && npc.npcProperty.NpcType == NpcType.SoldierMonster)
        {
            Count(dealer, BattleStatisticsType.SoliderDamage, amount);
        }
    }

    /// <summary>
    /// True for an NPC whose owner is missing or is itself an NPC. Summons of heroes do not get
    /// this far, because CreditedHero has already named their owner.
    /// </summary>
    private static bool IsWildNpc(object? dealer) =>
        dealer is Entity { entityType.Type: GameEntityType.Npc } npc
        && npc.npcProperty.SourceOwnerHandle.Get<Entity>() is null or { entityType.Type: GameEntityType.Npc };
}
