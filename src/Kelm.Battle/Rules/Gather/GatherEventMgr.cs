/*
 * Creates one GatherEvent per table row of the level's event group and ticks them all from one
 * list. Init appends to that list, so Release has to come between two levels.
 */
namespace Kelm.Battle;

/// <summary>Runs the level's gather events side by side.</summary>
public sealed class GatherEventMgr
{
    private readonly List<GatherEvent> mGatherEvents = [];

    public void Init(int levelId, int rankGradeId)
    {
        if (Table.Instance.GetLevelProp(levelId)?.GatherEventGroupId is not { } groupId)
        {
            SLogger.ErrorFormat("levelProp == null.id:{0}", levelId);
            return;
        }
        // A group below 1 leaves the list empty without an error, and Tick then has nothing to
        // run.
        if (groupId < 1)
        {
            return;
        }

        if (Table.Instance.GetGatherEventPropByGroup(groupId) is { } rows)
        {
            mGatherEvents.AddRange(rows.Select(row => new GatherEvent(row, rankGradeId)));
        }
        else
        {
            SLogger.ErrorFormat("gatherEventProps == null. gatherEventGroupId:{0}", groupId);
        }
    }

    public void Tick()
    {
        foreach (var gatherEvent in mGatherEvents)
        {
            gatherEvent.Tick();
        }
    }

    public void Release() => mGatherEvents.Clear();
}
