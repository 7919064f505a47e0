/*
 * Lists the quests as rows, one per quest id, and keeps them in step with QuestSystem while the
 * screen is open. OnCreateData draws the score chest, the sorted rows and the login awards; from
 * then on the events registered in OnInstall drive the changes. The shared state is
 * mQuestItemsDic, whose key must be the id of the quest its row shows, so giving a row another
 * quest also moves its key. OnCloseData releases the rows and the login items.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The day's quests, with the chest that their score fills and the awards for days logged in.</summary>
public sealed partial class ViewQuest : ViewBase<ScriptQuest>
{
    private readonly Dictionary<int, QuestItem> mQuestItemsDic = [];

    private static QuestSystem? Quests => PlayerSystem.Instance.QuestSystem;

    /// <summary>Finished quests first and claimed ones last; among equals, the oldest first.</summary>
    public static IEnumerable<QuestInfo> SortQuestInfo(IEnumerable<QuestInfo> quests) =>
        quests
            .OrderBy(quest => quest.QuestStatus == (int)QuestStatusType.Award)
            .ThenByDescending(quest => quest.QuestStatus)
            .ThenBy(quest => quest.Timestamp)
            .ThenBy(quest => quest.QuestId);

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateQuest, EEventType.CloseQuest);
        Shows(EEventType.UpdateQuestInfo, _ => UpdateQuestInfo());
        Shows(EEventType.AddQuestInfo, OnAddQuestInfo);
        Shows(EEventType.RefreshQuestInfo, OnRefreshQuestInfo);
        Shows(EEventType.UpdateScoreChestInfo, _ => UpdateScoreChestInfo());
        Shows(EEventType.UpdateCumulativeLoginInfo, _ => UpdateCumulativeLoginInfo());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnGetScoreChestAward, OnClickBtnGetScoreChestAward);
        Listen(mScript.btnScoreChestIcon, OnClickBtnScoreChestIcon);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        UpdateScoreChestInfo();
        // The sort counts just for this first layout; later events change rows without sorting
        // again.
        foreach (var quest in SortQuestInfo(Quests?.GetAllQuestInfo() ?? []))
        {
            // The row is drawn before the quest is marked as read, so its new mark still appears
            // this time.
            AddRow(quest.QuestId, quest)?.ReadQuest();
            SLogger.InfoFormat("QuestId = {0}", quest.QuestId);
        }
        InitCumulativeLoginInfo();
    }

    protected override void OnCloseData()
    {
        mQuestItemsDic.ReleaseAll();
        ReleaseCumulativeLoginInfo();
    }

    /// <summary>
    /// The id serves the log alone. Callers drop an event that carries no quest.
    /// </summary>
    private static QuestInfo? QuestOf(CoreEvent e, int questId)
    {
        if (e.object1 is not QuestInfo)
        {
            SLogger.ErrorFormat("QuestInfo is null, questId = {0}", questId);
        }

        return e.object1 as QuestInfo;
    }

    private QuestItem? AddRow(int questId, QuestInfo quest)
    {
        if (CreateItem<QuestItem>(ESubItemType.QuestItem, mScript.rectQuestContent) is not { } row)
        {
            return null;
        }

        row.UpdateQuestInfo(quest);
        return mQuestItemsDic[questId] = row;
    }

    /// <summary>Rows never move: a new quest takes over the row of one that has gone.</summary>
    private void UpdateQuestInfo()
    {
        if (Quests?.GetAllQuestInfo() is not { } quests)
        {
            return;
        }

        // Quests that already have a row are redrawn in place; the others are dealt with below.
        quests.ForEach(quest => mQuestItemsDic.GetValueOrDefault(quest.QuestId)?.UpdateQuestInfo(quest));

        // With rows for quests 1, 2 and 3 and a list of 2, 3 and 4, quest 1 is overdue and 4 has
        // arrived, so 4 takes the row of 1. ToList is needed because the handover changes the
        // dictionary while this result is being walked.
        var overdue = mQuestItemsDic.Keys.Except(quests.Select(quest => quest.QuestId)).ToList();
        var arrived = quests.FindAll(quest => !mQuestItemsDic.ContainsKey(quest.QuestId));
        // Zip would silently drop whatever has no partner, so nothing is handed over unless the
        // counts match.
        if (overdue.Count != arrived.Count)
        {
            return;
        }

        foreach (var (oldId, quest) in overdue.Zip(arrived))
        {
            HandOverRow(oldId, quest.QuestId, quest);
        }
    }

    private void HandOverRow(int oldId, int newId, QuestInfo quest)
    {
        if (!mQuestItemsDic.Remove(oldId, out var row))
        {
            return;
        }

        // The row has already left the dictionary, so equal ids do not release it here. A
        // different row under the new id is released, as the next line would otherwise drop it
        // unreleased.
        mQuestItemsDic.GetValueOrDefault(newId)?.Release();
        mQuestItemsDic[newId] = row;
        row.UpdateQuestInfo(quest);
    }

    private void OnAddQuestInfo(CoreEvent e)
    {
        if (QuestOf(e, e.int1) is not { } quest)
        {
            return;
        }

        // An added quest that is already listed updates its row, which keeps to one row per id.
        if (mQuestItemsDic.TryGetValue(e.int1, out var row))
        {
            row.UpdateQuestInfo(quest);
        }
        else
        {
            AddRow(e.int1, quest);
        }
    }

    private void OnRefreshQuestInfo(CoreEvent e)
    {
        if (QuestOf(e, e.int2) is { } quest)
        {
            // The event carries the old id in int1, the new id in int2 and the new quest in
            // object1.
            HandOverRow(e.int1, e.int2, quest);
        }
    }
}
