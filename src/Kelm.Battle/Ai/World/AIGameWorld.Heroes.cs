/*
 * Answers what the hero AI asks about invasions and enemy heroes. It keeps no state of its own:
 * head counts and searches read the live world at every call. Searches for a target return the
 * default handle when nobody qualifies.
 */
namespace Kelm.Battle;

public sealed partial class AIGameWorld
{
    public bool InvadedHeroCountLessThanDefense(FactionType faction)
    {
        // Without invaders the answer is true even if nobody is at home. One invader against two
        // defenders gives true, two against two gives false.
        var invaders = World.TeamMgr.GetInvadedHeroCount(faction);
        return invaders == 0 || invaders < CountDefenders(faction);
    }

    /// <summary>
    /// Same test under another name, so it too holds when there are no invaders, even at 0 against
    /// 0.
    /// </summary>
    public bool DefenseMoreThanInvade(FactionType faction) => InvadedHeroCountLessThanDefense(faction);

    /// <summary>True only for two against two.</summary>
    public bool InvadedHeroCountEqualDefense(FactionType faction) =>
        World.TeamMgr.GetInvadedHeroCount(faction) == 2 && CountDefenders(faction) == 2;

    /// <summary>Whether the hero itself sees one of the enemies that are invading its half.</summary>
    public bool HasEnemyHeroInSelfView(Entity hero, FactionType faction)
    {
        foreach (var invader in faction.Invaders())
        {
            if (Sees(hero, faction, invader.handle))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compares absolute health, not the share of the maximum: 200 of 200 is chosen before 300 of
    /// 3000. At equal health the earlier hero in the list stays.
    /// </summary>
    public ObjHandle GetLeastHealthHeroTargetInView(Entity hero, FactionType faction)
    {
        Entity? weakest = null;
        foreach (var enemy in EnemyOf(faction).Heroes())
        {
            if (
                Sees(hero, faction, enemy.handle)
                && (weakest is null || enemy.charData.Health < weakest.charData.Health)
            )
            {
                weakest = enemy;
            }
        }
        return weakest?.handle ?? default;
    }

    /// <summary>The target of an invader: the nearest living enemy that is at home.</summary>
    public ObjHandle GetInvadingEnemyHeroTarget(Entity hero, FactionType faction)
    {
        var nearest = new NearestCandidate();
        foreach (var enemy in EnemyOf(faction).Heroes())
        {
            if (!enemy.charState.IsDead && !enemy.invade.IsInInvade())
            {
                nearest.Offer(enemy.handle, hero.SqrDistanceTo(enemy));
            }
        }
        return nearest.Handle;
    }

    /// <summary>
    /// Both views must agree: the other has to be in the hero's own view area and visible to its
    /// team.
    /// </summary>
    private static bool Sees(Entity hero, FactionType faction, ObjHandle other) =>
        hero.dynamicViewArea.CheckInView(other) && World.TeamViewMgr.CheckVisibleInTeamView(faction, other);

    // The dead count too.
    private static int CountDefenders(FactionType faction)
    {
        // Heroes away on an invasion do not count as defenders.
        var count = 0;
        foreach (var hero in faction.Heroes())
        {
            if (!hero.invade.IsInInvade())
            {
                count++;
            }
        }
        return count;
    }
}
