/*
 * Keeps the one target that a computer-played hero pursues, and replaces it by the rule that fits
 * the present decision: soldier, alert, invader, enemy hero or boss. The public methods find a
 * candidate, and all of them write through ChangeCurTarget, which keeps the NPC lock counts in
 * step with the field. Most searches leave the current target alone when they find nothing.
 * Movement and range checks elsewhere in the class read the result through GetValidTarget.
 */
namespace Kelm.Battle;

public sealed partial class HeroActionAI
{
    // These two clocks gain one frame's time at each of the hero's turns, not at each frame.
    private const int SearchPursueTargetInterval = 300;
    private const int ReselectHeroTargetInterval = 500;

    private ObjHandle mCurPursueTarget;
    private int mSearchPursueTargetElapse;
    private int mReselectHeroTargetElapse;

    public Entity? GetValidTarget() => mCurPursueTarget.GetLiving();

    public bool IsTargetValid() => GetValidTarget() is not null;

    /// <summary>Goes for the most advanced enemy soldier.</summary>
    public void GetPursueTarget()
    {
        if (GetValidTarget() is { } target)
        {
            if (!CanReselectTarget(target))
            {
                return;
            }

            // The clock runs only while a living target may be exchanged: at 100 per call the
            // third call searches. Without a living target the search happens at once.
            mSearchPursueTargetElapse += BattleTimer.DeltaTime;
            if (mSearchPursueTargetElapse < SearchPursueTargetInterval)
            {
                return;
            }
        }
        mSearchPursueTargetElapse = 0;
        ChangeTargetIfAny(AiWorld.GetSoldierByWaypoint(Faction));
    }

    public void GetAlertTarget() => ChangeTargetIfAny(AiWorld.GetAlertSoldier(Faction));

    public void GetExpelTarget()
    {
        // A living hero target is kept, whether or not it is an invader; with no invaders the
        // current target stays too.
        if (GetValidHeroTarget() is null && Faction.Invaders() is [var first, ..])
        {
            ChangeCurTarget(first.handle);
        }
    }

    public void GetEnemyHeroTarget()
    {
        // Comes first, so that the test below already sees a weaker hero found in view.
        ReselectHeroTarget();
        if (GetValidHeroTarget() is { } target && IsOnSameHalf(target))
        {
            return;
        }

        if (Stage == EInvadeStage.InvadeSuccess)
        {
            ChangeTargetIfAny(AiWorld.GetInvadingEnemyHeroTarget(entity, Faction));
            return;
        }

        var invaders = Faction.Invaders();
        if (invaders.IsEmpty)
        {
            // With no invaders the target is dropped, and the loop below has nothing to walk.
            ChangeCurTarget(default);
        }

        foreach (var invader in invaders)
        {
            // The walk goes on after a match, so the last invader in view ends up as the target;
            // if none is in view, the target is unchanged.
            if (entity.dynamicViewArea.CheckInView(invader.handle))
            {
                ChangeCurTarget(invader.handle);
            }
        }
    }

    public bool GetBossTarget()
    {
        // False leaves the current target as it was.
        if (!AiWorld.TryGetBossTarget(Faction, out var boss))
        {
            return false;
        }

        ChangeCurTarget(boss);
        return true;
    }

    // A soldier that is marching on, or walking back to its lane, is followed to the end.
    private static bool CanReselectTarget(Entity target) =>
        target.monsterAi is not { } ai || (ai.InCombat() && !ai.InLeaveBattle());

    private Entity? GetValidHeroTarget() =>
        GetValidTarget() is { } target && target.IsOfType(GameEntityType.Hero) ? target : null;

    /// <summary>
    /// An enemy that has invaded stands on this hero's home half, so the stages must be opposite:
    /// own NotInvade with enemy InvadeSuccess is true, both InvadeSuccess is false. A hero still in
    /// Invading matches neither value and gets false.
    /// </summary>
    private bool IsOnSameHalf(Entity enemy) =>
        Stage
        == (
            enemy.invade.InvadeStage == EInvadeStage.InvadeSuccess ? EInvadeStage.NotInvade : EInvadeStage.InvadeSuccess
        );

    private void ReselectHeroTarget()
    {
        mReselectHeroTargetElapse += BattleTimer.DeltaTime;
        if (mReselectHeroTargetElapse < ReselectHeroTargetInterval)
        {
            return;
        }

        mReselectHeroTargetElapse = 0;
        ChangeTargetIfAny(AiWorld.GetLeastHealthHeroTargetInView(entity, Faction));
    }

    private void DropTarget()
    {
        mSearchPursueTargetElapse = 0;
        ChangeCurTarget(default);
    }

    private void ChangeTargetIfAny(ObjHandle candidate)
    {
        if (!candidate.IsDefault())
        {
            ChangeCurTarget(candidate);
        }
    }

    // The lock on an NPC sends the other heroes to other soldiers.
    private void ChangeCurTarget(ObjHandle target)
    {
        // Setting the same target again must not count its lock twice.
        if (target == mCurPursueTarget)
        {
            return;
        }

        // The old lock is released before the field is overwritten, because GetValidTarget reads
        // that field.
        GetValidTarget()?.npcData?.UpdateLockedCount(false);
        mCurPursueTarget = target;
        target.Get<Entity>()?.npcData?.UpdateLockedCount(true);
    }
}
