/*
 * Narrows a list of found targets by conditions such as full health, nearest or random.
 * FilterCondTarget either removes the targets that fail or lets Pick choose one, which KeepOnly
 * then makes the whole list. The choosing searches, except the random one, give candidates a score
 * and share Best, which takes the lowest; a search for the highest value negates it. List order
 * settles ties, so it must be the same wherever the result has to agree.
 */
namespace Kelm.Battle;

public static partial class TargetSearcher
{
    /// <summary>A candidate's score, the lowest being the best; none when it does not qualify.</summary>
    private delegate FP? Score<in TState>(Entity candidate, TState state);

    /// <summary>
    /// The second condition sees only what the first has left: HealthNotFull and then Nearest gives
    /// the nearest of the wounded. The count is applied last and keeps the front of the list; 0
    /// means no limit.
    /// </summary>
    public static void FilterCondAndCountForSkillEffect(
        List<TargetParam> targets,
        Entity? trigger,
        SearchCondition condition,
        SearchCondition condition2,
        int maxCount
    )
    {
        if (condition != SearchCondition.None)
        {
            FilterCondTarget(targets, trigger, condition);
        }

        if (condition2 != SearchCondition.None)
        {
            FilterCondTarget(targets, trigger, condition2);
        }

        if (maxCount > 0)
        {
            KeepFirst(targets, maxCount);
        }
    }

    /// <summary>Narrows the list in place. A condition that picks one target leaves it alone when none qualifies.</summary>
    public static void FilterCondTarget(List<TargetParam> targets, Entity? trigger, SearchCondition condition)
    {
        // Returning here also keeps an unsupported condition from logging an error when there is
        // nothing to filter.
        if (targets.Count == 0)
        {
            return;
        }

        switch (condition)
        {
            // The conditions that remove targets may leave the list empty, unlike those that pick
            // one.
            case SearchCondition.HealthFull:
                targets.RemoveAll(static target => !IsHealthFull(target));
                break;
            case SearchCondition.HealthNotFull:
                targets.RemoveAll(IsHealthFull);
                break;
            case SearchCondition.ExcludeSelfHero:
                SearchExcludeSelfHero(targets, trigger);
                break;
            default:
                KeepOnly(targets, Pick(targets, trigger, condition));
                break;
        }
    }

    /// <summary>Keeps the target nearest to the endless line through the two points.</summary>
    public static void FilterNearestTargetToLine(List<TargetParam> targets, FPVector2 start, FPVector2 end) =>
        KeepOnly(targets, Best(targets, (Start: start, Way: end - start), static (candidate, line) =>
            {
                if (candidate.transform is not { } transform)
                {
                    return null;
                }

                var offset = transform.Position.XZ - line.Start;
                var along = FPVector2.Dot(offset, line.Way);
                // The squared distance to the line by Pythagoras: the offset's squared length less
                // that of its part along the line. With start (0, 0), way (4, 0) and a target at
                // (3, 2) this is 13 - 12 * 12 / 16 = 4, a distance of 2. The two points must
                // differ, because the way's squared length is the divisor.
                return offset.SqrMagnitude - along * along / line.Way.SqrMagnitude;
            }));

    /// <param name="radius">In hundredths of a unit; 0 for no limit.</param>
    public static TargetParam SearchNearestTarget(List<TargetParam> targets, Entity? trigger, int radius = 0) =>
        Best(targets, (Trigger: trigger, Reach: MapPlacement.Units(radius)), static (candidate, search) =>
        {
            var distance = SqrDistanceToOther(search.Trigger, candidate);
            // Both sides are squared: a radius of 500 gives a reach of 5, so 25 still qualifies
            // and 26 does not. A missing distance fails the comparison and is returned as it is,
            // which also means no score. A lone target is not held to the radius, since Best does
            // not score it.
            return search.Reach > 0 && distance > search.Reach * search.Reach ? null : distance;
        });

    /// <summary>
    /// Negated so that the farthest has the lowest score; a missing distance stays missing.
    /// </summary>
    public static TargetParam SearchFarthestTarget(List<TargetParam> targets, Entity? trigger) =>
        Best(targets, trigger, static (candidate, trigger) => -SqrDistanceToOther(trigger, candidate));

    public static TargetParam SearchMinHealthTarget(List<TargetParam> targets) =>
        Lowest(targets, static e => e.charData?.Health);

    public static TargetParam SearchMaxHealthTarget(List<TargetParam> targets) =>
        HighestAboveZero(targets, static e => e.charData?.Health);

    public static TargetParam SearchMinHealthPercentTarget(List<TargetParam> targets) =>
        Lowest(targets, static e => e.charData?.HealthPercent);

    public static TargetParam SearchMaxHealthPercentTarget(List<TargetParam> targets) =>
        HighestAboveZero(targets, static e => e.charData?.HealthPercent);

    /// <summary>
    /// Takes a lower Eid to mean an earlier creation.
    /// </summary>
    public static TargetParam SearchCreateEarliestTarget(List<TargetParam> targets) =>
        Lowest(targets, static e => e.Eid);

    public static TargetParam SearchCreateLatestTarget(List<TargetParam> targets) =>
        HighestAboveZero(targets, static e => e.Eid);

    /// <summary>
    /// A query takes the first target and leaves the generator untouched. A lone target still goes
    /// through the generator outside a query, so a shortcut for it would change the sequence of
    /// draws.
    /// </summary>
    public static TargetParam SearchRandomTarget(List<TargetParam> targets) =>
        targets.Count == 0 ? default : targets[IsQuery ? 0 : FPMathUtils.Range(0, targets.Count - 1)];

    private static TargetParam Pick(List<TargetParam> targets, Entity? trigger, SearchCondition condition) =>
        condition switch
        {
            SearchCondition.Nearest => SearchNearestTarget(targets, trigger),
            SearchCondition.Fartest => SearchFarthestTarget(targets, trigger),
            SearchCondition.MinHealth => SearchMinHealthTarget(targets),
            SearchCondition.MaxHealth => SearchMaxHealthTarget(targets),
            SearchCondition.RandomTarget => SearchRandomTarget(targets),
            SearchCondition.MinHealthPercent => SearchMinHealthPercentTarget(targets),
            SearchCondition.MaxHealthPercent => SearchMaxHealthPercentTarget(targets),
            SearchCondition.CreateEarliest => SearchCreateEarliestTarget(targets),
            SearchCondition.CreateLatest => SearchCreateLatestTarget(targets),
            _ => Unsupported(),
        };

    /// <summary>
    /// Answers no target, so KeepOnly leaves the list unchanged.
    /// </summary>
    private static TargetParam Unsupported()
    {
        SLogger.Error("not supported condition.");
        return default;
    }

    private static void SearchExcludeSelfHero(List<TargetParam> targets, Entity? trigger)
    {
        if (trigger?.hero is null)
        {
            return;
        }

        // Runs backwards, so that a removal shifts only entries that were already checked.
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].handle == trigger.handle)
            {
                targets.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A target whose entity or charData is missing counts as not full: HealthFull drops it and
    /// HealthNotFull keeps it.
    /// </summary>
    private static bool IsHealthFull(TargetParam target) =>
        target.handle.Get<Entity>() is { charData.IsHealthFull: true };

    /// <summary>
    /// Measures in all three axes, unlike the distance to a line. The trigger itself gets no score,
    /// and without a trigger nobody does, so Nearest then leaves a list of several targets as it
    /// was.
    /// </summary>
    private static FP? SqrDistanceToOther(Entity? trigger, Entity candidate) =>
        candidate != trigger && trigger?.transform is { } from && candidate.transform is { } to
            ? FPVector3.DistanceSquared(from.Position, to.Position)
            : null;

    private static TargetParam Lowest(List<TargetParam> targets, Func<Entity, int?> value) =>
        Best(targets, value, static (candidate, value) => value(candidate));

    /// <summary>
    /// Values of 30, 80 and 0 score -30, -80 and none, so 80 wins. If no value is above zero,
    /// nothing is chosen.
    /// </summary>
    private static TargetParam HighestAboveZero(List<TargetParam> targets, Func<Entity, int?> value) =>
        Best(targets, value, static (candidate, value) => value(candidate) is > 0 and var found ? -found : null);

    /// <summary>The first target with the best score. A lone target is taken unchecked.</summary>
    private static TargetParam Best<TState>(List<TargetParam> targets, TState state, Score<TState> score)
    {
        if (targets is [var only])
        {
            return only;
        }

        TargetParam best = default;
        var bestScore = FP.MaxValue;
        foreach (var target in targets)
        {
            // Targets whose entity is gone are passed over. The strict comparison lets the earlier
            // of two equal scores win.
            if (
                target.handle.Get<Entity>() is { } candidate
                && score(candidate, state) is { } value
                && value < bestScore
            )
            {
                (best, bestScore) = (target, value);
            }
        }
        return best;
    }

    private static void KeepOnly(List<TargetParam> targets, TargetParam choice)
    {
        // The default value means that nothing qualified, so the list stays whole.
        if (choice == default)
        {
            return;
        }

        targets.Clear();
        targets.Add(choice);
    }

    private static void KeepFirst(List<TargetParam> targets, int count)
    {
        // The check is needed because RemoveRange rejects a negative count, and callers pass
        // int.MaxValue for no limit. Seven targets and a count of 5 remove two from index 5.
        if (targets.Count > count)
        {
            targets.RemoveRange(count, targets.Count - count);
        }
    }
}
