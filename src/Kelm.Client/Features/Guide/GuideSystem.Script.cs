/*
 * Works out which group holds the event to try next, from the position in mGuideProgress and the
 * script's tables. GetCandidate looks first for the following event of the current group, then for
 * the next group of the process, and last for the next process that is enabled and passes its
 * preconditions. Nothing here moves the position; OnHandleParam asks anew for each parameter and
 * UpdateProgress records the outcome.
 */
namespace Kelm.Game;

// Finding the way through the script's tables.
public sealed partial class GuideSystem
{
    private static IEnumerable<GuideProcessProp> Processes => Table.Instance.m_GuideProcessProp.Rows;

    /// <summary>
    /// Tuples compare by Id first and SubId second, so (3, 1) lies beyond (2, 9). An empty table
    /// gives (0, 0).
    /// </summary>
    private static (int Id, int SubId) GetFinalProcess() =>
        Processes.Select(row => (row.Id, row.SubId)).DefaultIfEmpty().Max();

    private static IReadOnlyList<GuideEventProp> EventsOf(GuideGroup? group) =>
        group is null ? [] : Table.Instance.GetGuideGroup(group.Name) ?? [];

    private static GuideEventProp? FindEvent(GuideGroup? group, int eventId) =>
        EventsOf(group).FirstOrDefault(step => step.EventId == eventId);

    private static GuideEventProp? GetNextEvent(GuideGroup group, int baseEventId)
    {
        if (Table.Instance.GetGuideGroup(group.Name) is not { } events)
        {
            SLogger.ErrorFormat("配表错误，找不到该引导组：{0}", group.Name);
        }
        else if (events.Count == 0)
        {
            SLogger.ErrorFormat("配表错误，该引导组没有配置引导事件：{0}", group.Name);
        }

        // Event ids must rise by one within a group, since a gap reads as the group's end. A
        // missing or empty group was only logged above and gives null here.
        return FindEvent(group, baseEventId + 1);
    }

    private static GuideGroup? GetNextGroup(GuideProcessProp process, int baseIndex)
    {
        if (process.Group.Any(group => group.IsKeyNode))
        {
            // A base index of -1, used when no group has been reached, leads to the first group;
            // past the last group the result is null.
            return process.Group.ElementAtOrDefault(baseIndex + 1);
        }

        SLogger.ErrorFormat(
            process.Group.Count == 0
                ? "配表错误，此流程没有引导组：流程组{0}；流程{1}"
                : "配表错误，此流程没有配置关键引导组：流程组{0}；流程{1}",
            process.Id,
            process.SubId
        );
        return null;
    }

    // Preconditions are tested at each step anew, so a process can be passed over at any moment before its first event.
    private static GuideProcessProp? GetNextEnableProcess(int id, int baseSubId) =>
        Processes
            .Where(row => !row.IsDisable && (row.Id == id ? row.SubId > baseSubId : row.Id > id && row.SubId > 0))
            .OrderBy(row => (row.Id, row.SubId))
            .FirstOrDefault(row => GuidePrecondition.CheckPrecondition(row.Precondition));

    /// <summary>The group that holds the next event; null at the end of the script.</summary>
    private (GuideProcessProp Process, GuideGroup Group)? GetCandidate(GuideProcessProp? process, GuideGroup? group)
    {
        var (id, subId, groupIndex, eventId) = mGuideProgress;
        if (process is not null && group is not null && GetNextEvent(group, eventId) is not null)
        {
            return (process, group);
        }

        if (process is not null && GetNextGroup(process, groupIndex) is { } nextGroup)
        {
            return FindEvent(nextGroup, 1) is null ? null : (process, nextGroup);
        }

        // After (2, 3) the search tries (2, 4) before (3, 1). When the position has no row, as (0,
        // 0) may not, it starts from the next id instead.
        var next = process is null ? GetNextEnableProcess(id + 1, 0) : GetNextEnableProcess(id, subId);
        if (next is not { Group: [var first, ..] })
        {
            return null;
        }

        if (EventsOf(first).Count == 0)
        {
            SLogger.ErrorFormat("guide_prop is null.name:{0}", first.Name);
        }

        return FindEvent(first, 1) is null ? null : (next, first);
    }
}
