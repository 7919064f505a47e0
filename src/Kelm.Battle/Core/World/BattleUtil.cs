/*
 * Provides ids, a sector test, SkillInfo messages, skill lookups and target searches.
 * FindTargetWithinSearchRange turns a range into a circle and passes it to
 * FindTargetUseSearchCondition, which lets TargetSearcher fill a shared list and returns the
 * entity of its first entry. The counter, list and circle are static and unlocked, so calls have
 * to come from one thread at a time.
 */
namespace Kelm.Battle;

/// <summary>Small services that several parts of the simulation share.</summary>
public static class BattleUtil
{
    /// <summary>
    /// Emptied before a search and not after it, so it holds the last results until the next search
    /// begins.
    /// </summary>
    private static readonly List<TargetParam> sSearchTarget = [];

    // Shared like the list above, since these searches do not nest.
    private static readonly SearchCircle sSearchRange = new();
    private static int GUID = 1;

    /// <summary>
    /// The next id after a reset is 1, then 2 and so on, so simulations that reset at the same
    /// point and draw in the same order get equal ids.
    /// </summary>
    public static void ResetGuid() => GUID = 1;

    public static int GenerateGuid() => GUID++;

    /// <summary><paramref name="dir"/> is a unit vector and <paramref name="cosTheta"/> the cosine of half the angle.</summary>
    public static bool IsPointInSector(FPVector2 center, FPVector2 point, FPVector2 dir, FP squareR, FP cosTheta)
    {
        var offset = point - center;
        var squareDistance = offset.SqrMagnitude;
        // A point exactly on the radius passes this check.
        if (squareDistance > squareR)
        {
            return false;
        }
        var dot = FPVector2.Dot(offset, dir);
        // The dot product is the distance times the cosine of the point's angle. Comparing squares
        // avoids a square root: for offset (3, 4), dir (1, 0) and cosTheta 0.5, dot² is 9 and edge
        // is 25 * 0.25 = 6.25, so the point is inside.
        var edge = squareDistance * cosTheta * cosTheta;
        // Squaring loses the signs, so they are compared first. When both are negative the smaller
        // square is nearer to dir: offset (-3, 4) with cosTheta -0.5 gives 9 against 6.25 and is
        // outside. When they differ, the sign of dot decides alone. A point on the edge is
        // outside, and so is the center itself unless cosTheta is negative.
        return (dot >= 0, cosTheta >= 0) switch
        {
            (true, true) => dot * dot > edge,
            (false, false) => dot * dot < edge,
            (var ahead, _) => ahead,
        };
    }

    public static SkillInfo GetSkillInfo(HeroSkillItem item)
    {
        var skill = item.Skill;
        // Read once, so that all timestamps in the message belong to the same moment as the
        // remaining times beside them.
        var now = BattleTimer.CombatTime;
        var info = new SkillInfo
        {
            SkillSlot = item.Slot,
            SkillCardId = item.SkillCardId,
            SkillId = item.SkillId,
            StrengthenId = item.StrengthenId,
            Level = skill.Level,
            ExeSkillCreateType = (int)skill.ExeCreateType,
            ExeSkillId = skill.SkillExe?.ExeSkillId ?? 0,
        };
        switch (skill.SkillExe)
        {
            case SkillExeStage stage:
                info.StageSkill = new()
                {
                    SkillIndex = stage.CurIndex,
                    CdLeft = stage.CdLeft,
                    Cd = stage.UseCd,
                    CdTimeStamp = now,
                    WaitCdLeft = stage.GetWaitCd(),
                    WaitCdTimeStamp = now,
                };
                break;
            case SkillExeCount count:
                info.CountSkill = new()
                {
                    Cd = count.UseCd,
                    CdLeft = count.CdLeft,
                    CdTimeStamp = now,
                    CanCastCount = count.CurCount,
                    CastIntervalCd = count.CastIntervalCd,
                    CastIntervalCdLeft = count.CastIntervalCdLeft,
                    CastIntervalCdTimeStamp = now,
                };
                break;
            // A missing SkillExe also lands here. The error is logged and the info is still
            // returned, with neither StageSkill nor CountSkill set.
            default:
                SLogger.Error("undefined skill type");
                break;
        }
        return info;
    }

    /// <summary>Draws one of all heroes' card skills that is itself neither a copy nor random.</summary>
    public static Skill? GetRandomSkill()
    {
        var candidates = ListPoolMgr.Instance.Get<List<Skill>>();
        foreach (var hero in GameWorld.Instance.EntityMgr.GetHeros())
        {
            foreach (var item in hero.heroSkill.GetHeroSkills())
            {
                // The pattern also skips items without a skill. Each matching item adds an entry,
                // with no check for duplicates.
                if (item.Skill is { IsCopySkill: false, IsRandSkill: false } skill)
                {
                    candidates.Add(skill);
                }
            }
        }
        // The draw comes before the return, since a returned list belongs to the pool again.
        var drawn = Utils.RandoSampleFromList(candidates);
        ListPoolMgr.Instance.Return(candidates);
        return drawn;
    }

    /// <summary>
    /// Without a hero or its heroSkill the result is null, whereas a hero who lacks the skill gets
    /// whatever the table holds for card 0. The first matching item wins.
    /// </summary>
    public static SkillCardProp? GetCardPropBySkillId(Entity? hero, int originSkillId)
    {
        if (hero?.heroSkill is not { } heroSkill)
        {
            return null;
        }
        foreach (var item in heroSkill.GetHeroSkills())
        {
            if (item.SkillId == originSkillId)
            {
                return Table.Instance.GetSkillCardProp(item.SkillCardId);
            }
        }
        return Table.Instance.GetSkillCardProp(0);
    }

    public static Entity? FindTargetWithinSearchRange(Entity? entity, SubSkillProp? prop, int searchTargetMode)
    {
        // A range of 0 means that there is no search, not a search at the entity's own position.
        if (entity is null || prop is null || prop.SearchRange == 0)
        {
            return null;
        }
        var circle = sSearchRange.Around(prop.SearchRange, entity.transform.Position.XZ);
        return FindTargetUseSearchCondition(entity, prop, circle, searchTargetMode);
    }

    public static Entity? FindTargetUseSearchCondition(
        Entity? entity,
        SubSkillProp? prop,
        ShapeGroup? shapeGroup,
        int searchTargetMode
    )
    {
        if (entity is null || prop is null || shapeGroup is null)
        {
            return null;
        }
        sSearchTarget.Clear();
        TargetSearcher.CommonSearchTarget(
            shapeGroup,
            prop.AutoTargetData,
            prop.AutoSearchTargetInfo,
            entity,
            includeDead: false,
            prop.CheckView,
            prop.OnlyCheckGrassView,
            includeImmuneSelect: false,
            sSearchTarget,
            searchTargetMode
        );
        // Only the first entry counts, so the order in which TargetSearcher leaves the list
        // decides the target.
        return sSearchTarget.Count > 0 ? sSearchTarget[0].handle.Get<Entity>() : null;
    }
}
