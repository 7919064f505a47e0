/*
 * Hands out what a kill earns. NPC deaths count only when CreditedHero finds a hero behind them,
 * while hero kills arrive through an event of their own; both end in DealRewards. That method
 * splits experience and gold over the killer's team by the rates in KillRewardRule. First blood
 * adds a fixed sum of gold for the killer alone.
 */
namespace Kelm.Battle;

public sealed partial class BattleMiscLogic
{
    /// <summary>
    /// Stands where DealRewards passes the victim's Eid, for gold that comes from no particular
    /// body.
    /// </summary>
    private const int NoDropSource = -1;

    private static void HandleCharDead(BattleEvent e)
    {
        if (e.obj2 is Entity { entityType.Type: GameEntityType.Npc } npc && CreditedHero(e.obj1) is { } hero)
        {
            HeroKillNPC(npc, hero);
        }
    }

    private static void HandleHeroKill(BattleEvent e)
    {
        // The roles are swapped compared with HandleCharDead: here obj1 is the victim and obj2 the
        // killer. The killer must be a hero, since its hero components are used below.
        if (e is not { obj1: Entity dead, obj2: Entity killer })
        {
            return;
        }
        DealRewards(dead, killer);
        killer.invade.KillHero(dead);
        if (dead.heroData.IsInTheBornMap())
        {
            World.SoldierLineBuffMgr.AddKillBuffLayer(killer.entityFaction.Faction, killer);
        }
    }

    private static void HandleFirstBloodKill(BattleEvent e) =>
        (e.obj2 as Entity)?.heroData.ModifyGold(
            Table.Instance.GetGoldOptionInt(GoldOptionType.FirstKillGroupGold),
            NoDropSource
        );

    private static void HeroKillNPC(Entity npc, Entity hero)
    {
        var type = npc.npcProperty.NpcType;
        if (type == NpcType.SoldierMonster)
        {
            hero.heroKillNotice.SoldierMonsterKillNotice(npc.Eid);
            Count(hero, BattleStatisticsType.KillSoldier);
        }
        DealRewards(npc, hero);
        // The boss and train follow-ups run after the rewards, so the team already has its
        // experience and gold by then.
        if (type == NpcType.Boss)
        {
            World.NpcCreatorMgr.HeroKillBoss(npc, hero);
            Count(hero, BattleStatisticsType.KillBoss);
        }
        else if (type == NpcType.Train)
        {
            World.NpcCreatorMgr.HeroKillTrain(npc, hero);
            Count(hero, BattleStatisticsType.KillTrain);
        }
    }

    private static void DealRewards(Entity dead, Entity killer)
    {
        if (World.TeamMgr.GetTeam(killer.hero.TeamIndex)?.GetHeros() is not { } team)
        {
            return;
        }
        // On the stack, because a level gained may kill something and come back here.
        Span<int> shares = stackalloc int[team.Count];
        // With 100 experience, both rates at 50% and two of five heroes near, killer included, the
        // killer's part is 50, the near part 25 and the rest 25. The killer gets 50 + 12.5 + 5,
        // rounded up to 68, the other near hero 18 and the rest 5 each.
        if (dead.charData.KillExp != 0)
        {
            KillRewardRule.ForExp().Share(dead.charData.KillExp, dead, killer, team, shares);
            for (var i = 0; i < team.Count; i++)
            {
                team[i].heroData.ModifyExp(shares[i]);
            }
        }
        // The same buffer serves again, because Share overwrites every element.
        if (dead.charData.KillGold != 0)
        {
            KillRewardRule.ForGold().Share(dead.charData.KillGold, dead, killer, team, shares);
            for (var i = 0; i < team.Count; i++)
            {
                team[i].heroData.ModifyGold(shares[i], dead.Eid);
            }
        }
    }
}
