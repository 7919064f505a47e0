/*
 * Answers questions about the quests and the score chest from the live record, sends the player's
 * requests, and turns patches into events for the screens. Init sets the watches, which the base
 * class lets go at Release. After a patch to the quests, OnUpdateQuestInfo brings the stored read
 * flags into line with the record, and IsNew relies on those flags. OnPreUpdateQuestInfo catches
 * single steps of progress, which are kept during a battle and dispatched at once outside it.
 */
using Gprotosync;
using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The daily quests and their score chest. The server owns them; only what was looked at is kept here.</summary>
public sealed class QuestSystem : FeatureSystem
{
    /// <summary>
    /// Each change adds an entry, so a quest that advanced twice appears twice. Reading the list
    /// does not empty it; ResetQuestCacheInfos does.
    /// </summary>
    private readonly List<QuestCacheInfo> mQuestProcessChangeCache = [];

    public int TodayMaxRefreshCount { get; private set; }

    private static QuestSystemInfo? Quests => Section(record => record.QuestSystemInfo);
    private static QuestReadInfo ReadState => Stored<QuestReadInfo>(PlayerStorageInfo.QuestReadInfoFieldNumber);

    public override void Init()
    {
        const QuestOptionType key = QuestOptionType.RefreshMaxCount;
        // A missing or negative option gives 0, and since a refresh count of 0 is not below 0, no
        // refresh is then offered.
        TodayMaxRefreshCount = Option(key, Table.Instance.GetQuestOption(key)?.Value, fallback: 0);
        Watch(RecordPaths.Quests, OnUpdateQuestInfo);
        Announce(RecordPaths.QuestScoreChest, EEventType.UpdateScoreChestInfo);
        // Progress needs the callback that carries the old and the new value; the one used for the
        // quests above carries neither.
        WatchValue(RecordPaths.QuestProgress, OnPreUpdateQuestInfo);
    }

    public List<QuestInfo>? GetAllQuestInfo() => Quests?.QuestInfoMap.Values.ToList();

    public QuestInfo? GetQuestInfo(int questId) => Quests?.QuestInfoMap.GetValueOrDefault(questId);

    /// <summary>Given within the last day and not looked at yet.</summary>
    public bool IsNew(QuestInfo? info) =>
        !Utils.CheckNull(info, "QuestInfo is null")
        && (long)Player.GetSeverTimeStamp() - info.Timestamp is >= 0 and <= PlayerSystem.SecondsPerDay
        && !ReadState.QuestReadInfos.GetValueOrDefault(info.QuestId);

    public bool IsHaveNewQuest() => GetAllQuestInfo()?.Exists(IsNew) == true;

    public bool IsHaveAnyQuestCanGetAward() =>
        GetAllQuestInfo()?.Exists(quest => quest.QuestStatus == (int)QuestStatusType.Finished) == true;

    /// <summary>
    /// Without a quest section the count is null, and a comparison with null is false.
    /// </summary>
    public bool IsCanRefreshQuest() => Quests?.RefreshQuestCount < TodayMaxRefreshCount;

    /// <summary>Seconds until the daily refresh.</summary>
    public long GetToTomorrowRefreshLeftTime()
    {
        const TimeOptionType key = TimeOptionType.DailyRefreshTimeId;
        var timeId = Option(key, Table.Instance.GetTimeOption(key)?.Value, fallback: 0);
        // A cycle of 0 would make the remainder below divide by zero, so such a row is treated
        // like a missing one.
        if (Table.Instance.GetTimeProp(timeId) is { CycleTime: > 0 } time)
        {
            // With a cycle of 86400 and a start 90000 seconds ago, the remainder is 3600 and 82800
            // seconds are left. Exactly on a refresh the result is a whole cycle, not 0.
            return time.CycleTime - ((long)Player.GetSeverTimeStamp() - (long)time.StartTime) % time.CycleTime;
        }

        SLogger.ErrorFormat("TimeProp is null, timeId = {0}", timeId);
        return 0;
    }

    /// <summary>
    /// One state is returned, so the order of the tests is the priority: a login award hides a full
    /// chest, which hides a finished quest, which hides a new one.
    /// </summary>
    public EQuestInfosState GetQuestsInfoState()
    {
        if (Player.CumulativeLoginSystem?.IsHaveAwardCanGet(out _) == true)
        {
            return EQuestInfosState.CumulativeLoginAwardCanGet;
        }

        if (IsScoreChestCanGetAward())
        {
            return EQuestInfosState.ScoreChestCanGetAward;
        }

        if (IsHaveAnyQuestCanGetAward())
        {
            return EQuestInfosState.QuestCanGetAward;
        }

        return IsHaveNewQuest() ? EQuestInfosState.NewQuest : EQuestInfosState.Normal;
    }

    public QuestScoreChestInfo? GetScoreChestInfo() => Quests?.QuestScoreChestInfo;

    public bool IsScoreChestCanGetAward() => GetScoreChestProcess(out _, out _) >= 1;

    /// <summary>How full the score chest is, from 0 to 1.</summary>
    public float GetScoreChestProcess(out float total, out float cur)
    {
        (total, cur) = (0, 0);
        if (GetScoreChestInfo() is not { } chest)
        {
            return 0;
        }

        var row = Table.Instance.GetQuestScoreChestProp(chest.QuestScoreChestId, chest.QuestScoreChestGroupId);
        if (Utils.CheckNull(row, "QuestScoreChestProp is null"))
        {
            return 0;
        }

        (total, cur) = (row.NeedScore, chest.QuestScore);
        // A score of 40 out of 100 gives 0.4, and 120 gives exactly 1 while cur stays 120. A
        // needed score of 0 also counts as full, so it never divides.
        return cur >= total ? 1 : cur / total;
    }

    /// <summary>The progress made in the last battle, the most advanced first and vanished quests last.</summary>
    public List<QuestCacheInfo> GetQuestCacheInfos() =>
        [
            .. mQuestProcessChangeCache.OrderByDescending(step =>
                (float)step.curValue / GetQuestInfo(step.questId)?.QuestConditionInfo?.CompletionValue
            ),
        ];

    public void ResetQuestCacheInfos() => mQuestProcessChangeCache.Clear();

    public void RefreshQuestReq(int questId) => SendMsg.RefreshQuestReq(questId);

    public void GetQuestAwardReq(int questId) => SendMsg.GetQuestAwardReq(questId);

    public void GetQuestScoreChestReq() => SendMsg.GetQuestScoreChestReq();

    private static void OnUpdateQuestInfo()
    {
        var isRead = ReadState.QuestReadInfos;
        var questIds = Quests?.QuestInfoMap.Keys ?? [];
        // With flags for quests 1 and 2 and a record of 2 and 3, flag 1 goes, 2 keeps its value
        // and 3 starts unread. The keys are copied to a list because the loop removes from the map
        // they come from.
        foreach (var overdue in isRead.Keys.Except(questIds).ToList())
        {
            isRead.Remove(overdue);
        }

        foreach (var questId in questIds)
        {
            isRead.TryAdd(questId, false);
        }

        SaveStorage();
        Events.Dispatch(EEventType.UpdateQuestInfo);
    }

    private void OnPreUpdateQuestInfo(object? value, object? oldValue, SyncPath path)
    {
        // The quest's id is the map key just before the last step of the path; a change without an
        // int on both sides is ignored.
        if (
            path.SyncPos is not [.., { WithMapIntegerKey: true } quest, _]
            || value is not int after
            || oldValue is not int before
        )
        {
            return;
        }

        var questId = (int)quest.MapIntegerKey;
        if (GameStateMgr.Instance.IsInState(EGameState.Battle))
        {
            mQuestProcessChangeCache.Add(new(questId, after, before));
        }
        else
        {
            // For quest 7 going from 2 to 3 the arguments are 7, 3, 2: the new value comes before
            // the old, as in QuestCacheInfo.
            Events.Dispatch(EEventType.AddQuestDetailsItem, questId, after, before);
        }
    }
}
