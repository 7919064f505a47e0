namespace Kelm.Battle;

/// <summary>
/// Works out whom a skill, an AI or a view affects. The order of candidates, of filters and of ties is shared by all
/// clients. Searches append to their output and must not nest.
/// </summary>
public static partial class TargetSearcher
{
    private const int ModeRowOrder = 0;
    private const int ModeNpcsFirst = 1;
    private const int ModeHeroesFirst = 2;

    private static readonly List<TargetParam> sTargets = [];
    private static readonly List<SearchTargetTypeInfo> sFilters = [];

    /// <summary>Set while an aiming query runs. Only one client runs it, so it must not draw from the generator.</summary>
    public static bool IsQuery { get; set; }

    /// <summary>The grid's list, which lasts until its next query and must not be changed.</summary>
    public static List<Entity> SearchGridEntity(ShapeGroup shapeGroup, GridNodes kinds = GridNodes.All) =>
        GameWorld.Instance.Map.GridScene.GetAllGridsEntity(shapeGroup, kinds);

    public static void CommonSearchTarget(
        ShapeGroup shapeGroup,
        IReadOnlyList<SearchTargetTypeInfo>? typeInfos,
        SearchTargetInfo? searchInfo,
        Entity? trigger,
        bool includeDead,
        bool checkView,
        bool onlyCheckGrassView,
        bool includeImmuneSelect,
        List<TargetParam> output,
        int searchTargetMode = ModeRowOrder
    ) =>
        CommonSearchTarget(
            SearchGridEntity(shapeGroup),
            shapeGroup,
            typeInfos,
            searchInfo,
            trigger,
            includeDead,
            checkView,
            onlyCheckGrassView,
            includeImmuneSelect,
            checkRay: false,
            default,
            default,
            output,
            searchTargetMode
        );

    /// <summary>Keeps only the target nearest to the line through the ray.</summary>
    public static void SearchTargetWithRay(
        ShapeGroup shapeGroup,
        IReadOnlyList<SearchTargetTypeInfo>? typeInfos,
        SearchTargetInfo? searchInfo,
        Entity? trigger,
        bool includeDead,
        bool checkView,
        bool onlyCheckGrassView,
        FPVector2 rayStart,
        FPVector2 rayEnd,
        List<TargetParam> output,
        int searchTargetMode = ModeRowOrder
    ) =>
        CommonSearchTarget(
            SearchGridEntity(shapeGroup),
            shapeGroup,
            typeInfos,
            searchInfo,
            trigger,
            includeDead,
            checkView,
            onlyCheckGrassView,
            includeImmuneSelect: false,
            checkRay: true,
            rayStart,
            rayEnd,
            output,
            searchTargetMode
        );

    /// <summary>Each type filter adds its candidates; its conditions then act on all that was found so far.</summary>
    public static void CommonSearchTarget(
        IReadOnlyList<Entity>? candidates,
        ShapeGroup? shapeGroup,
        IReadOnlyList<SearchTargetTypeInfo>? typeInfos,
        SearchTargetInfo? searchInfo,
        Entity? trigger,
        bool includeDead,
        bool checkView,
        bool onlyCheckGrassView,
        bool includeImmuneSelect,
        bool checkRay,
        FPVector2 rayStart,
        FPVector2 rayEnd,
        List<TargetParam> output,
        int searchTargetMode = ModeRowOrder
    )
    {
        var filters = SortSearchTargetTypeInfo(typeInfos ?? [], searchTargetMode);
        if (candidates is not { Count: > 0 })
        {
            return;
        }

        var factionResult = searchInfo?.FactionResult ?? FactionResult.None;
        var search = new SearchTargetParam(
            trigger,
            shapeGroup,
            factionResult,
            includeDead,
            checkView,
            onlyCheckGrassView,
            includeImmuneSelect
        );
        var maxCount = searchInfo is { TargetCount: > 0 } ? searchInfo.TargetCount : int.MaxValue;
        sTargets.Clear();

        // Without filters there is one pass that takes every type.
        for (var i = 0; i < Math.Max(filters.Count, 1) && sTargets.Count < maxCount; i++)
        {
            var filter = i < filters.Count ? filters[i] : null;
            FilterTargetWithTypeInfo(candidates, search, filter);
            if (filter is not null)
            {
                FilterCondAndCountForSkillEffect(
                    sTargets,
                    trigger,
                    filter.SearchCondition,
                    filter.SearchCondition2,
                    maxCount: 0
                );
            }

            if (checkRay)
            {
                FilterNearestTargetToLine(sTargets, rayStart, rayEnd);
            }
        }

        KeepFirst(sTargets, maxCount);
        output.AddRange(sTargets);
    }

    public static bool FilterType(SearchTargetTypeInfo? filter, Entity entity)
    {
        if (filter is null)
        {
            return true;
        }

        var type = entity.entityType.Type;
        if (filter.EntityType != GameEntityType.None && filter.EntityType != type)
        {
            return false;
        }

        if (filter.SubType > 0 && type == GameEntityType.Npc && (int)entity.npcProperty.NpcType != filter.SubType)
        {
            return false;
        }

        return filter.TempleteId <= 0
            || type switch
            {
                GameEntityType.Hero => entity.heroProperty.HeroId == filter.TempleteId,
                GameEntityType.Npc => entity.npcProperty.NpcId == filter.TempleteId,
                _ => true,
            };
    }

    /// <summary>Appends what a faction's view of this shape can see, and tells the AI of each enemy hero.</summary>
    public static void SearchViewTarget(List<TargetParam> output, FactionType triggerFaction, ShapeGroup shapeGroup)
    {
        var found = output.Count;

        // The grid tells what kind and side each body is: a third of what a sight's cells hold is its own side, a
        // sixth grass.
        var grid = GameWorld.Instance.Map.GridScene;
        var told = GridScene.TellsSpotting(triggerFaction);
        foreach (
            var candidate in told
                ? grid.GetSpottable(shapeGroup, triggerFaction)
                : grid.GetAllGridsEntity(shapeGroup, GridNodes.Bodies)
        )
        {
            if (
                (told || MaySpot(candidate, triggerFaction))
                && candidate is not ({ charState.IsDead: true } or { charStatus.IsInvisible: true })
                && candidate.entityCollision.GetHitShape() is { } circle
                && shapeGroup.Intersects(circle, out var priority)
            )
            {
                output.Add(new TargetParam(candidate.handle, priority));
            }
        }

        // Only now, because the AI reacts at once and may search the grid itself.
        for (; found < output.Count; found++)
        {
            if (output[found].handle.Get<Entity>() is { entityType.Type: GameEntityType.Hero } hero)
            {
                GameWorld.Instance.AIGameWorld.TriggerEnemyInView(hero.handle);
            }
        }
    }

    public static void SearchGrassView(List<TargetParam> output, ShapeGroup shapeGroup)
    {
        foreach (var candidate in SearchGridEntity(shapeGroup, GridNodes.Grass))
        {
            if (
                candidate.entityType.Type == GameEntityType.Grass
                && shapeGroup.GrassIntersects(candidate.grassCollision.Points)
            )
            {
                output.Add(new TargetParam(candidate.handle, 0));
            }
        }
    }

    /// <summary>
    /// Whether a sight of the side may spot the entity by its kind and side alone, which it is given as it is made. A
    /// sight also passes over one that is dead or invisible.
    /// </summary>
    internal static bool MaySpot(Entity candidate, FactionType viewer) =>
        candidate.entityType.Type
            is GameEntityType.Hero
                or GameEntityType.Npc
                or GameEntityType.BossRefreshPoint
                or GameEntityType.BuffItemCreator
        && (candidate.entityFaction is not { } side || Table.Instance.FactionIsEnemy(viewer, side.Faction));

    private static void FilterTargetWithTypeInfo(
        IReadOnlyList<Entity> candidates,
        in SearchTargetParam search,
        SearchTargetTypeInfo? filter
    )
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (
                FilterType(filter, candidate)
                && !sTargets.Includes(candidate.handle)
                && search.Accepts(candidate, out var priority)
            )
            {
                sTargets.Add(new TargetParam(candidate.handle, priority));
            }
        }
    }

    private static IReadOnlyList<SearchTargetTypeInfo> SortSearchTargetTypeInfo(
        IReadOnlyList<SearchTargetTypeInfo> filters,
        int mode
    )
    {
        if (mode is not (ModeNpcsFirst or ModeHeroesFirst))
        {
            if (mode != ModeRowOrder)
            {
                SLogger.ErrorFormat("SortSearchTargetTypeInfo sort param Error, targetTypeInfoSortPriority:{0}", mode);
            }

            return filters;
        }

        sFilters.Clear();
        for (var i = 0; i < filters.Count; i++)
        {
            sFilters.Add(filters[i]);
        }

        sFilters.StableSort(mode == ModeNpcsFirst ? GameEntityType.Npc : GameEntityType.Hero, static (a, b, first) =>
            (a.EntityType != first).CompareTo(b.EntityType != first)
        );
        return sFilters;
    }

    /// <summary>Whether both lists hold the same handles in the same order, whatever their priorities.</summary>
    public static bool HasHandlesOf(this List<TargetParam> targets, List<TargetParam> others)
    {
        if (targets.Count != others.Count)
        {
            return false;
        }

        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].handle != others[i].handle)
            {
                return false;
            }
        }
        return true;
    }

    public static bool Includes(this List<TargetParam> targets, ObjHandle handle)
    {
        foreach (var target in targets)
        {
            if (target.handle == handle)
            {
                return true;
            }
        }
        return false;
    }
}
