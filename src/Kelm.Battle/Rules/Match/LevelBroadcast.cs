/*
 * Queues the level's broadcast rows by trigger time, and each Tick sends the head once combat time
 * has reached it.
 */
namespace Kelm.Battle;

/// <summary>Sends the level's timed announcements, at most one a frame.</summary>
public sealed class LevelBroadcast
{
    private Queue<LevelBroadcastProp> mProps = [];

    public void Init(int levelId)
    {
        if (
            Table.Instance.GetLevelProp(levelId) is { } level
            && Table.Instance.GetLevelBroadcastProp(level.BroadcastId) is { } rows
        )
        {
            mProps = new(rows.OrderBy(row => row.TriggerTime));
        }
    }

    public void Release() => mProps.Clear();

    public void Tick()
    {
        // Checking the head alone suffices because the queue is sorted; two rows due together
        // leave on successive ticks.
        if (mProps.TryPeek(out var next) && BattleTimer.CombatTime >= next.TriggerTime)
        {
            mProps.Dequeue();
            SyncMgr.Instance.SyncLevelBroadcastNtf(next.Id, next.SubId);
        }
    }
}
