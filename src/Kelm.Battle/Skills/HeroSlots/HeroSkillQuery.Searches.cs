/*
 * Runs the shape searches behind the skill queries and picks one entity from what they find. A
 * search builds a circle or a sector from a pooled shape, clears mTempTargets, lets TargetSearcher
 * fill it and returns the shape. The caller then takes the first hit or the nearest one. The list
 * stays filled afterwards, and the reporting code of this class reads it.
 */
namespace Kelm.Battle;

public sealed partial class HeroSkillQuery
{
    // A search without type filters also finds grass, which has no position to aim at.
    private Entity? FirstFound =>
        mTempTargets is [var first, ..] && first.handle.Get<Entity>() is { transform: not null } found ? found : null;

    private Entity? FindTargetWithinSearchRange(Query query, bool manual, FPVector2 pos, int searchRange)
    {
        // Tests the stage's own range, not the parameter, so a stage with range 0 also gets no
        // area search through here. It leaves before the list is cleared, so earlier results stay
        // in it.
        if (query.Stage.SearchRange == 0)
        {
            return null;
        }
        SearchCircle(query, manual, pos, searchRange);
        return FirstFound;
    }

    private Entity? FindTargetWithinNearest(Query query, int radius, FPVector3 pos)
    {
        SearchCircle(query, manual: true, pos.XZ, radius);
        // Picks by distance from the given point, so the order in which the searcher lists its
        // hits matters just for ties.
        return GetNearestTarget(mTempTargets, pos).handle.Get<Entity>();
    }

    private Entity? FindTargetForWithinSectorRay(Query query, FPVector2 dir)
    {
        var stage = query.Stage;
        // The first value is the radius and the second the full opening angle, both in hundredths.
        if (stage.SelectParamParams is not [var radius, var opening, ..])
        {
            SLogger.ErrorFormat("invalid param count int SubSkillProp:{0}", stage.SelectParamParams.Count);
            return null;
        }
        if (radius == 0)
        {
            SLogger.ErrorFormat("radius param of SubSkillProp:{0} can not be zero", radius);
            return null;
        }
        // Half the opening, cut to a whole number: 9000 gives 45, while 150 gives 0.75, becomes 0
        // and is refused below.
        var theta = (int)((FP)opening / 100 / 2);
        if (theta == 0)
        {
            SLogger.ErrorFormat("theta param of SubSkillProp:{0} can not be zero", opening);
            return null;
        }
        var start = HeroPosition;
        var sector = ShapeUtil.CreateShapeGroupOnlySector(start, radius, theta, dir);
        mTempTargets.Clear();
        // The ray runs from the hero along dir; a radius of 500 with a unit direction ends it 5
        // units away.
        TargetSearcher.SearchTargetWithRay(
            sector,
            stage.ManualTargetData,
            stage.ManualSearchTargetInfo,
            entity,
            includeDead: false,
            stage.CheckView,
            stage.OnlyCheckGrassView,
            start,
            start + dir * ((FP)radius / 100),
            mTempTargets,
            query.SearchTargetMode
        );
        // The hits are already in mTempTargets; the shape must not be used after this line.
        ClassPoolMgr.Instance.Return(sector);
        return FirstFound;
    }

    private void SearchCircle(Query query, bool manual, FPVector2 center, int radius)
    {
        var stage = query.Stage;
        var circle = ShapeUtil.CreateShapeGroupOnlyCircle(radius, center);
        // Emptied before the search so that hits of the previous one are not reported with the new
        // ones.
        mTempTargets.Clear();
        TargetSearcher.CommonSearchTarget(
            circle,
            manual ? stage.ManualTargetData : stage.AutoTargetData,
            manual ? stage.ManualSearchTargetInfo : stage.AutoSearchTargetInfo,
            entity,
            includeDead: false,
            stage.CheckView,
            stage.OnlyCheckGrassView,
            includeImmuneSelect: false,
            mTempTargets,
            query.SearchTargetMode
        );
        ClassPoolMgr.Instance.Return(circle);
    }

    /// <summary>Of equally near candidates the earlier one wins.</summary>
    private static TargetParam GetNearestTarget(List<TargetParam> candidates, FPVector3 pos)
    {
        // Squared distances order the same as real ones and need no root. With 9, 4 and 4 the
        // second candidate is kept, since an equal distance does not replace it.
        var (nearest, least) = (default(TargetParam), FP.MaxValue);
        foreach (var candidate in candidates)
        {
            // A candidate that no longer resolves, or has no transform, cannot be measured and is
            // passed over.
            if (candidate.handle.Get<Entity>()?.transform is not { } transform)
            {
                continue;
            }
            var distance = (transform.Position - pos).SqrMagnitude;
            if (distance < least)
            {
                (nearest, least) = (candidate, distance);
            }
        }
        return nearest;
    }
}
