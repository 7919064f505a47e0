/*
 * Answers an aiming query with the target a skill stage would pick, the ids it would cover, and
 * the point or direction of the cast. QuerySkill validates the command, Select chooses a search by
 * the stage's SelectParamType, SelectSkillParam derives the vector, and one sync call sends the
 * answer. The searches leave their hits in mTempTargets, and the Query methods copy the ids to
 * report into mTempTargetEids. Both lists are reused between queries, so a query must finish
 * before the next one starts.
 */
using JoyStickCommandType = ProtoComm.JoyStickCommandType;

namespace Kelm.Battle;

/// <summary>
/// Tells the aiming player which targets a stage would take: by its automatic search when the button is pressed, by
/// its manual search while it is dragged. Only that player's client runs this, so it must change nothing shared.
/// </summary>
public sealed partial class HeroSkillQuery : EntityComponent
{
    /// <summary>The result of the latest search; a query that runs none reports it again.</summary>
    private readonly List<TargetParam> mTempTargets = [];
    /// <summary>
    /// The ids of the current answer: emptied by QuerySkill before the search, then filled by
    /// ReportAllFound with the whole hit list or by ReportOnly with the chosen target.
    /// </summary>
    private readonly List<int> mTempTargetEids = [];

    private FPVector2 HeroPosition => entity.transform.Position.XZ;

    public void Init() => Reset();

    public void QuerySkill(QueryCommand queryCommand)
    {
        // Needs at least four values and ignores the first. The index must name an existing stage
        // of the skill, so with 3 stages 0 to 2 pass. Anything else is dropped without an answer.
        if (
            queryCommand.Data is not [_, var skillSlot, var skillId, >= 0 and var index, ..]
            || Table.Instance.GetSkillProp(skillId) is not { } skill
            || index >= skill.MultiStageSkillArray.Count
            || Table.Instance.GetSubSkillProp(skill.MultiStageSkillArray[index].SkillId) is not { } stage
        )
        {
            return;
        }
        mTempTargetEids.Clear();
        var mode = entity.hero.GetSearchTargetMode(skill.SkillType == SkillType.Normal);
        var selected = Select(new Query(queryCommand, stage, mode));
        var param = SelectSkillParam(selected, stage.SelectParamType, queryCommand);
        Sync.SyncSkillSelectTarget(
            skillSlot,
            skillId,
            index,
            selected?.handle ?? default,
            mTempTargetEids,
            param,
            queryCommand.SubType
        );
    }

    public override void Reset()
    {
        mTempTargets.Clear();
        mTempTargetEids.Clear();
    }

    private Entity? Select(Query query)
    {
        // The flag is static and would affect later searches too; the finally block clears it even
        // when a search throws.
        TargetSearcher.IsQuery = true;
        try
        {
            // Self searches for nothing and adds no ids, so its answer has an empty list and a
            // default handle.
            return query.Stage.SelectParamType switch
            {
                SkillCastSelectParamType.Self => null,
                SkillCastSelectParamType.RangePosition => QueryRangePosition(query),
                SkillCastSelectParamType.SectorRay => QuerySectorRay(query),
                SkillCastSelectParamType.RangePositionTarget => QueryRangePositionTarget(query),
                SkillCastSelectParamType.UnlimitedRangePosition => QueryUnlimitedRangePosition(query),
                _ => QueryDefault(query),
            };
        }
        finally
        {
            TargetSearcher.IsQuery = false;
        }
    }

    private Entity? QueryDefault(Query query)
    {
        // A press uses the automatic rules and a drag the manual ones, both around the hero. For
        // another sub type no search runs, and the hits of the last one are reported.
        var selected =
            query.IsPress || query.IsDrag
                ? FindTargetWithinSearchRange(query, manual: query.IsDrag, HeroPosition, query.Stage.SearchRange)
                : null;
        ReportAllFound();
        return selected;
    }

    private Entity? QuerySectorRay(Query query)
    {
        // The direction is flattened to the ground, so one pointing straight up counts as zero. A
        // drag without a usable direction falls through to AutoTargetOnPress, which finds nothing
        // for a drag, so no id is reported.
        if (query.IsDrag && GetCommandRotation(query.Command, out var direction) && direction != FPVector2.Zero)
        {
            return ReportOnly(FindTargetForWithinSectorRay(query, direction));
        }
        return ReportOnly(AutoTargetOnPress(query));
    }

    private Entity? QueryRangePosition(Query query)
    {
        // On a press the returned target is the centre, and the area search around it then
        // overwrites the hit list. The answer thus names one target but lists those that the area
        // covers. Without an area radius the hits of the first search are listed.
        var selected = AutoTargetOnPress(query);
        if (query.AreaRadius > 0)
        {
            SearchArea(query, selected);
        }
        ReportAllFound();
        return selected;
    }

    private Entity? QueryUnlimitedRangePosition(Query query)
    {
        Entity? selected = null;
        if (GetCommandPosition(query.Command, out var aimed))
        {
            // The first value is the search radius about the aimed point, the second the area
            // radius. If either is missing or not above 0, the answer has no target and no ids.
            if (query.Stage.SelectParamParams is not [> 0 and var searchRadius, > 0, ..])
            {
                return null;
            }
            // Centres on the aimed point, where the other automatic searches centre on the hero.
            selected = query.IsPress ? FindTargetWithinSearchRange(query, manual: false, aimed.XZ, searchRadius) : null;
            SearchArea(query, selected);
        }
        ReportAllFound();
        return selected;
    }

    private Entity? QueryRangePositionTarget(Query query)
    {
        // While dragging, the target nearest to the aimed point is the one reported, not everyone
        // within the radius.
        if (query.IsDrag && query.AreaRadius > 0 && GetCommandPosition(query.Command, out var aimed))
        {
            return ReportOnly(FindTargetWithinNearest(query, query.AreaRadius, aimed));
        }
        return ReportOnly(AutoTargetOnPress(query));
    }

    private Entity? AutoTargetOnPress(Query query) =>
        query.IsPress ? FindTargetWithinSearchRange(query, manual: false, HeroPosition, query.Stage.SearchRange) : null;

    /// <summary>Finds whom the area would cover: about the selected target, or while dragging about the aimed point.</summary>
    private void SearchArea(Query query, Entity? selected)
    {
        // The returned entities are dropped on purpose: the searches are run to refill
        // mTempTargets for ReportAllFound. With no target and no drag the list stays as it was.
        if (selected is not null)
        {
            FindTargetWithinSearchRange(query, manual: true, selected.transform.Position.XZ, query.AreaRadius);
        }
        else if (query.IsDrag && GetCommandPosition(query.Command, out var aimed))
        {
            FindTargetWithinSearchRange(query, manual: true, aimed.XZ, query.AreaRadius);
        }
    }

    private void ReportAllFound()
    {
        foreach (var found in mTempTargets)
        {
            mTempTargetEids.Add(found.handle.inner_id);
        }
    }

    private Entity? ReportOnly(Entity? selected)
    {
        // Leaves the other hits in mTempTargets unreported, because these stages act on a single
        // target.
        if (selected is not null)
        {
            mTempTargetEids.Add(selected.Eid);
        }
        return selected;
    }

    /// <summary>The point or the direction that the cast would carry.</summary>
    private FPVector3 SelectSkillParam(Entity? target, SkillCastSelectParamType paramType, QueryCommand command)
    {
        var (hero, goal) = (entity.transform, target?.transform.Position);
        switch (paramType)
        {
            case SkillCastSelectParamType.Rect or SkillCastSelectParamType.Sector or SkillCastSelectParamType.SectorRay:
                // Height is dropped: from (0, 1, 0) to (3, 5, 4) the way is (3, 0, 4), normalised
                // to (0.6, 0, 0.8). With no target, or one on the same spot, the way is too short
                // to normalise, so the hero's facing is used.
                var way = ((goal ?? hero.Position) - hero.Position).XZ.XOY;
                return way.SqrMagnitude >= FP.Epsilon ? way.Normalized : hero.Rotation;
            case SkillCastSelectParamType.RangePosition or SkillCastSelectParamType.RangePositionTarget:
                // Without a target the hero's own position is sent.
                return goal ?? hero.Position;
            case SkillCastSelectParamType.UnlimitedRangePosition:
                // The result can be ignored because a failed read sets the zero vector, which is
                // then sent if there is no target.
                GetCommandPosition(command, out var aimed);
                return goal ?? aimed;
            default:
                return FPVector3.Zero;
        }
    }

    private static bool GetCommandPosition(QueryCommand command, out FPVector3 position) =>
        CommandVectors.TryReadPosition(command.Data64, 0, out position);

    private static bool GetCommandRotation(QueryCommand command, out FPVector2 rotation)
    {
        // The direction follows the point in Data64, so it starts at index 3.
        var present = CommandVectors.TryReadDirection(command.Data64, 3, out var direction);
        rotation = direction.XZ;
        return present;
    }

    /// <summary>
    /// Bundles what the searches of one query need; a sub type that is neither press nor drag makes
    /// both flags false.
    /// </summary>
    private readonly record struct Query(QueryCommand Command, SubSkillProp Stage, int SearchTargetMode)
    {
        public bool IsPress => Command.SubType == (int)JoyStickCommandType.Joystickdown;
        public bool IsDrag => Command.SubType == (int)JoyStickCommandType.Joystickmove;
        /// <summary>
        /// The second select parameter; fewer than two values give 0, which the queries take as
        /// having no area.
        /// </summary>
        public int AreaRadius => Stage.SelectParamParams is [_, var radius, ..] ? radius : 0;
    }
}
