/*
 * Decides whether one candidate belongs in a search's result. Accepts puts heroes and NPCs through
 * the character tests, then tests the shape for all types and hands out the priority of the hit.
 */
namespace Kelm.Battle;

/// <summary>What one search asks of each candidate.</summary>
/// <param name="trigger">Who searches; gives the faction and the position to measure from.</param>
/// <param name="onlyCheckGrassView">Only characters standing in grass must be visible.</param>
internal readonly record struct SearchTargetParam(
    Entity? trigger,
    ShapeGroup? shapeGroup,
    FactionResult factionResult,
    bool includeDead,
    bool checkView,
    bool onlyCheckGrassView,
    bool includeImmuneSelect
)
{
    private FactionType Faction => trigger?.entityFaction?.Faction ?? FactionType.Max;

    public bool Accepts(Entity candidate, out int priority)
    {
        priority = 0;
        // The "or" joins only the two types, so the character tests apply to both, and other types
        // go straight to the shape.
        if (candidate.entityType.Type is GameEntityType.Hero or GameEntityType.Npc && !AcceptsCharacter(candidate))
        {
            return false;
        }

        // Without a shape or a hit circle the candidate is accepted, with priority 0.
        return shapeGroup is null
            || candidate.entityCollision?.GetHitShape() is not { } circle
            || shapeGroup.Intersects(circle, out priority);
    }

    private bool AcceptsCharacter(Entity candidate)
    {
        if (!includeDead && candidate.charState.IsState(CharStateType.Dead))
        {
            return false;
        }

        if (!includeImmuneSelect && candidate.charStatus.ImmuneSelect)
        {
            return false;
        }

        // FactionResult.None accepts all sides. Without a trigger faction the comparison is made
        // with FactionType.Max.
        if (
            factionResult != FactionResult.None
            && Table.Instance.FactionCheckFaction(Faction, candidate.entityFaction.Faction) != factionResult
        )
        {
            return false;
        }

        // With only onlyCheckGrassView set, a hero in the open passes unseen, while one in grass
        // must be in the team's view.
        var mustBeSeen = checkView || (onlyCheckGrassView && candidate.visibleCtrl?.IsInGrass(Faction) == true);
        return !mustBeSeen || GameWorld.Instance.TeamViewMgr.CheckVisibleInTeamView(Faction, candidate.handle);
    }
}
