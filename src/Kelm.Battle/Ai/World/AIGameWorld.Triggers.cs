/*
 * Turns battle events into triggers for the heroes' decision AI. Each method drops a handle that
 * is not living, filters the heroes and calls EventTrigger on those left. Most filters skip a hero
 * whose posted decision already is the one the event would call for. The loops enumerate the turn
 * queue itself, so nothing that a trigger sets off may add or take out a hero, or the enumeration
 * throws.
 */
namespace Kelm.Battle;

// What happens in the battle reaches the heroes' decision trees from here, in the order of their next turns.
public sealed partial class AIGameWorld
{
    public void TriggerAlertTarget(ObjHandle target)
    {
        if (target.GetLiving() is not { } soldier)
        {
            return;
        }

        foreach (var hero in mEntities)
        {
            if (AreOpposed(hero, soldier) && !HasDecided(hero, DecisionType.AlertBase))
            {
                hero.heroDecisionAI.EventTrigger(AiTriggerType.AlertBase);
            }
        }
    }

    public void TriggerInvading(ObjHandle invaderHandle)
    {
        if (invaderHandle.GetLiving() is not { } invader)
        {
            return;
        }

        foreach (var hero in mEntities)
        {
            // A hero that is itself marked as invaded is passed over.
            if (AreOpposed(hero, invader) && !HasDecided(hero, DecisionType.Expel) && !hero.invade.IsInvaded)
            {
                hero.heroDecisionAI.EventTrigger(AiTriggerType.Invaded);
            }
        }
    }

    public void TriggerEnemyInView(ObjHandle seenHero)
    {
        if (seenHero.GetLiving() is not { } seen)
        {
            return;
        }

        foreach (var hero in mEntities)
        {
            // The seen hero only decides which side is asked. Each hero must then see some invader
            // itself, not necessarily this one, and must not be on its way back from an invasion.
            if (
                AreOpposed(hero, seen)
                && !HasDecided(hero, DecisionType.AttackHero)
                && hero.invade.InvadeStage != EInvadeStage.InvadeBacking
                && HasEnemyHeroInSelfView(hero, hero.entityFaction.Faction)
            )
            {
                hero.heroDecisionAI.EventTrigger(AiTriggerType.EnemyInView);
            }
        }
    }

    /// <summary>
    /// Concerns this one hero, and does not look at its current decision.
    /// </summary>
    public void TriggerStartInvade(ObjHandle heroHandle)
    {
        if (
            heroHandle.GetLiving() is { } hero
            && !hero.invade.IsInInvade()
            && hero.invade.CheckCanInvade() == InvadeObstacle.None
        )
        {
            hero.heroDecisionAI.EventTrigger(AiTriggerType.CrystalMax);
        }
    }

    public void TriggerBossRefresh(FactionType bornFaction, ObjHandle boss)
    {
        if (boss.GetLiving() is null)
        {
            return;
        }

        // Stored before the heroes are told, so that a reaction to the trigger can already find
        // the boss.
        AddBossTarget(bornFaction, boss);
        foreach (var hero in mEntities)
        {
            // Here the heroes of the boss's own born faction are called, not their opponents.
            if (
                hero.entityFaction.Faction == bornFaction
                && !hero.invade.IsInInvade()
                && !HasDecided(hero, DecisionType.AttackBoss)
            )
            {
                hero.heroDecisionAI.EventTrigger(AiTriggerType.BossRefresh);
            }
        }
    }

    private static bool AreOpposed(Entity a, Entity b) => a.entityFaction.Faction != b.entityFaction.Faction;

    private bool HasDecided(Entity hero, DecisionType decision) => GetDecisionCmdByHandle(hero.handle) == decision;
}
