/*
 * Drives one gather event through the stages Non, Start, GatherStart, MonsterStart and End by
 * comparing combat time with the event's table row. Start builds one GatherData per team and wave
 * and sends their states out through SyncMgr. Tick then releases the waves, removes what still
 * lies about when gathering ends, and converts picked-up items at intervals. mGatherDatas tells
 * whether anything is left to convert, while mPickupGatherItems holds the order of conversion.
 */
namespace Kelm.Battle;

/// <summary>
/// A timed side event: items appear in waves, and when the time is up each one that was picked up turns into monsters
/// that march for the team that took it.
/// </summary>
internal sealed partial class GatherEvent(GatherEventProp row, int rankGradeId)
{
    private static readonly FactionType[] Sides = [FactionType.Team1, FactionType.Team2];

    private readonly int mGatherItemDelayRefreshMs = Table.Instance.GetGatherEventOptionInt(
        GatherEventOptionType.GatherItemDelayRefreshMs
    );
    private readonly List<GatherData> mGatherDatas = [];
    private readonly List<(FactionType Side, GatherItemPoint[] Points)> mGatherItemPointGroups = [];

    /// <summary>What each team has yet to convert; the team that picked up first converts first.</summary>
    private readonly OrderedDictionary<FactionType, Queue<GatherData>> mPickupGatherItems = [];
    private GatherEventStage mGatherEventStage;
    private int mRefreshGatherItemIdx;
    private int mLastRefreshMonsterTime;

    private static GameWorld World => GameWorld.Instance;

    /// <summary>Takes at most one step a frame.</summary>
    public void Tick()
    {
        // Negative before the start time, which keeps the event waiting in stage Non.
        var elapsed = BattleTimer.CombatTime - row.StartTime;
        switch (mGatherEventStage)
        {
            case GatherEventStage.Non when elapsed >= 0:
                Start();
                break;
            case GatherEventStage.Start when elapsed >= mGatherItemDelayRefreshMs:
                ChangeStage(GatherEventStage.GatherStart);
                break;
            // Tested before the wave case, so a wave that falls due in the same tick as the end
            // does not appear.
            case GatherEventStage.GatherStart when elapsed >= row.GatherEndTime:
                RemoveLyingItems();
                ChangeStage(GatherEventStage.MonsterStart);
                break;
            case GatherEventStage.GatherStart when IsWaveDue(elapsed):
                RefreshGatherItem(mRefreshGatherItemIdx++);
                break;
            // The time is stored before the check, so the end is spaced like a conversion: with
            // two items of one team and an interval of 10000, they convert at t and t + 10000, and
            // End follows at t + 20000.
            case GatherEventStage.MonsterStart
                when BattleTimer.CombatTime - mLastRefreshMonsterTime >= row.MonsterRefreshInterval:
                mLastRefreshMonsterTime = BattleTimer.CombatTime;
                if (mGatherDatas.Exists(static data => data.GatherDataState == GatherDataState.ItemPickup))
                {
                    ConvertOldestItems();
                }
                else
                {
                    ChangeStage(GatherEventStage.End);
                }

                break;
        }
    }

    /// <summary>
    /// The count is tested first, so the index stays in range once the last wave is out or when
    /// there are none. Overdue waves come out one a tick, in list order.
    /// </summary>
    private bool IsWaveDue(int elapsed) =>
        mRefreshGatherItemIdx < row.GatherItemRefreshTime.Count
        && elapsed >= row.GatherItemRefreshTime[mRefreshGatherItemIdx];

    private void Start()
    {
        foreach (var group in row.GatherPointGroupArray)
        {
            mGatherItemPointGroups.Add((group.BornFaction, [.. group.Points.Select(id => new GatherItemPoint(id))]));
        }

        var infos = new List<GatherDataGroupInfo>();
        foreach (var side in Sides)
        {
            var info = new GatherDataGroupInfo { FactionType = (int)side };
            for (var wave = 0; wave < row.GatherItemRefreshTime.Count; wave++)
            {
                // Data is stored team by team, then wave by wave: with three waves, Team2's wave 1
                // is at index 4.
                var data = new GatherData(side, wave);
                mGatherDatas.Add(data);
                info.GatherDataInfos.Add(
                    new GatherDataInfo
                    {
                        GatherDataState = (int)data.GatherDataState,
                        PickupFaction = (int)data.PickupFactionType,
                    }
                );
            }
            infos.Add(info);
        }

        // Set directly and not through ChangeStage, because the start message below carries the
        // stage itself.
        mGatherEventStage = GatherEventStage.Start;
        SyncMgr.Instance.SyncGatherEventStart((int)mGatherEventStage, infos, BattleTimer.CombatTime, row.Id);
    }

    private void ChangeStage(GatherEventStage stage)
    {
        mGatherEventStage = stage;
        SyncMgr.Instance.SyncGatherEventStageChange((int)stage);
    }
}
