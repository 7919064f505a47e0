/*
 * Resolves whom or where a skill effect acts on, starting from the search type in its row.
 * FilterTarget either sets a position or rotation directly or runs one of the target searches,
 * which go through SearchByRow to the common search. In the effect, searchTargets holds what was
 * found or handed in, and exeTargets what the effect will act on. LiveEntities shares one list
 * between calls, so its result must be used up before the next call.
 */
namespace Kelm.Battle;

public static partial class TargetSearcher
{
    private static readonly List<Entity> mTmp = [];

    /// <summary>Fills a skill effect's targets, position or rotation as its row's search type says.</summary>
    public static void FilterTarget(SkillEffectParam effect)
    {
        // Some cases clear exeTargets and others append to it, so entries already there survive in
        // the latter. Self and SelfPosition do nothing when their trigger or transform is missing.
        switch (effect.prop.SearchType)
        {
            case SkillEffectSearchType.Self when effect.trigger is { } self:
                effect.exeTargets.Add(new TargetParam(self.handle, 0));
                break;
            case SkillEffectSearchType.Target:
                SearchTarget(effect);
                break;
            case SkillEffectSearchType.AllHeros:
                ReplaceTargets(effect, GameWorld.Instance.EntityMgr.GetHeros(), null);
                break;
            case SkillEffectSearchType.Search:
                SearchSearch(effect);
                break;
            case SkillEffectSearchType.SelfPosition when effect.trigger?.transform is { } transform:
                effect.position = transform.Position;
                break;
            case SkillEffectSearchType.TargetPosition:
                effect.exeTargets.AddRange(effect.searchTargets);
                // If the first target has no position, the effect keeps the one it already had.
                effect.position = FirstTargetPosition(effect) ?? effect.position;
                break;
            case SkillEffectSearchType.PointerPosition:
                effect.position = effect.joystickPos;
                break;
            case SkillEffectSearchType.CurEntityPosition:
                effect.position = effect.curEntityPos;
                break;
            case SkillEffectSearchType.PointerRotation:
                effect.rotation = effect.joystickRot;
                break;
            case SkillEffectSearchType.TowardTargetRotation:
                // The subtraction yields null when either position is missing, and the old
                // rotation then stays. From (1, 0, 1) to (4, 0, 5) the difference is (3, 0, 4),
                // which gives (0.6, 0, 0.8).
                effect.rotation = (FirstTargetPosition(effect) - effect.trigger?.transform?.Position)?.Normalized
                    ?? effect.rotation;
                break;
            case SkillEffectSearchType.StoragePosition:
                effect.exeTargets.AddRange(effect.searchTargets);
                effect.position = StorageOf(effect.trigger)?.GetPosition() ?? effect.position;
                break;
            case SkillEffectSearchType.StorageToward:
                effect.exeTargets.AddRange(effect.searchTargets);
                effect.rotation = StorageOf(effect.trigger)?.GetToward() ?? effect.rotation;
                break;
            case SkillEffectSearchType.SelfSummonedNpc:
                SearchSelfSummonedNPC(effect);
                break;
            case SkillEffectSearchType.SelfCreator:
                SearchSelfCreator(effect);
                break;
        }
    }

    private static void SearchTarget(SkillEffectParam effect)
    {
        effect.exeTargets.Clear();
        // With nothing to filter by, the targets are copied with their priorities, even those
        // whose entity is gone. The other branch tests them again and, having no shape, gives them
        // priority 0.
        if (effect.prop is { TargetData.Count: 0, SearchTargetInfo: null })
        {
            effect.exeTargets.AddRange(effect.searchTargets);
        }
        else
        {
            SearchByRow(effect, LiveEntities(effect.searchTargets), null, effect.exeTargets);
        }
    }

    private static void SearchSearch(SkillEffectParam effect)
    {
        var group = effect.trigger?.transform is { } transform
            ? ShapeUtil.CreateShapeGroup(
                effect.prop.DecisionBoxId,
                transform.Position.XZ,
                transform.Rotation.XZ.Normalized
            )
            : null;
        // Without a group the candidates are null, which still empties both target lists.
        ReplaceTargets(effect, group is null ? null : SearchGridEntity(group), group);
        // Returned to the pool only now, because the search tests its candidates against the
        // group.
        ClassPoolMgr.Instance.Return(group);
    }

    private static void SearchSelfSummonedNPC(SkillEffectParam effect)
    {
        effect.searchTargets.Clear();
        foreach (var npc in GameWorld.Instance.EntityMgr.GetSummonedNpcs())
        {
            // Without a trigger the comparison is false for all NPCs, so none is found.
            if (npc.npcProperty.OwnerHandle == effect.trigger?.handle)
            {
                effect.searchTargets.Add(new TargetParam(npc.handle, 0));
            }
        }
        // Here the lists may differ: of three owned NPCs with one dead, searchTargets holds three,
        // while exeTargets receives at most the two living ones.
        SearchByRow(effect, LiveEntities(effect.searchTargets), null, effect.exeTargets);
    }

    private static void SearchSelfCreator(SkillEffectParam effect)
    {
        // Emptied before the check, so a trigger that is no NPC leaves no old targets behind.
        effect.searchTargets.Clear();
        if (effect.trigger?.npcProperty is not { } npc)
        {
            return;
        }

        // The owner is added without the row's filters or a test that it is alive.
        effect.searchTargets.Add(new TargetParam(npc.OwnerHandle, 0));
        effect.exeTargets.AddRange(effect.searchTargets);
    }

    /// <summary>
    /// Leaves the same result in both lists. Null candidates count as none found.
    /// </summary>
    private static void ReplaceTargets(SkillEffectParam effect, IReadOnlyList<Entity>? candidates, ShapeGroup? group)
    {
        effect.searchTargets.Clear();
        SearchByRow(effect, candidates, group, effect.searchTargets);
        effect.exeTargets.Clear();
        effect.exeTargets.AddRange(effect.searchTargets);
    }

    /// <summary>
    /// Dead characters and those immune to selection are left out, while visibility is not tested.
    /// The row supplies the type filters, faction and count, and the cast may change the order of
    /// the filters.
    /// </summary>
    private static void SearchByRow(
        SkillEffectParam effect,
        IReadOnlyList<Entity>? candidates,
        ShapeGroup? group,
        List<TargetParam> output
    ) =>
        CommonSearchTarget(
            candidates,
            group,
            effect.prop.TargetData,
            effect.prop.SearchTargetInfo,
            effect.trigger,
            includeDead: false,
            checkView: false,
            onlyCheckGrassView: false,
            includeImmuneSelect: false,
            checkRay: false,
            default,
            default,
            output,
            effect.castSkillEffectParam?.castSearchTargetMode ?? ModeRowOrder
        );

    /// <summary>
    /// Keeps the order of the targets, on which ties and count limits depend. Being a copy, it can
    /// be searched while the effect's own lists change.
    /// </summary>
    private static List<Entity> LiveEntities(List<TargetParam> targets)
    {
        mTmp.Clear();
        foreach (var target in targets)
        {
            if (target.handle.Get<Entity>() is { } live)
            {
                mTmp.Add(live);
            }
        }
        return mTmp;
    }

    /// <summary>
    /// Looks at the first target only: if its entity is gone, later ones are not tried.
    /// </summary>
    private static FPVector3? FirstTargetPosition(SkillEffectParam effect) =>
        effect.searchTargets is [var first, ..] ? first.handle.Get<Entity>()?.transform?.Position : null;

    /// <summary>
    /// A missing storage is logged and answered with null, upon which the callers keep the effect's
    /// current position or rotation.
    /// </summary>
    private static CharStorage? StorageOf(Entity? trigger)
    {
        if (trigger?.charStorage is null)
        {
            SLogger.Error(trigger is null ? "Trigger is null." : "CharStorage is null.");
        }

        return trigger?.charStorage;
    }
}
