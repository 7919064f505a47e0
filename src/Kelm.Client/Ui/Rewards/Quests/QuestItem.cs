/*
 * Draws one quest row with two faces: the quest itself while it is running or finished, and a
 * countdown to the daily refresh once its award is claimed. UpdateQuestInfo stores the quest in
 * mInfo and picks the face. The button handlers read mInfo when clicked, so a row can be given
 * another quest without binding again. Claims and changes go out as requests to QuestSystem, and
 * the row is redrawn when its owner calls UpdateQuestInfo. The row owns one ticker, which is
 * stopped on release.
 */
using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>One quest: its progress, its award to claim, or the time until another takes its place.</summary>
public sealed class QuestItem : ItemBase<ScriptQuestItem>
{
    private const float BarWidth = 700;

    private readonly SecondTicker mCountdown = new();
    /// <summary>
    /// Starts as an empty quest so that the handlers have no null to deal with before the first
    /// UpdateQuestInfo.
    /// </summary>
    private QuestInfo mInfo = new();

    private static QuestSystem? Quests => PlayerSystem.Instance.QuestSystem;

    /// <summary>Keeps a label at the time until the daily refresh.</summary>
    public static void CountDownToRefresh(SecondTicker ticker, Text label)
    {
        // Started before the first draw: if less than a second is left, that draw stops the
        // ticker, and in the other order Start would undo the stop.
        ticker.Start(OnUpdateQuestRefreshTime);
        OnUpdateQuestRefreshTime();

        void OnUpdateQuestRefreshTime()
        {
            // Without a quest system the time counts as 0, so the label is written once and the
            // ticker stops.
            var seconds = Quests?.GetToTomorrowRefreshLeftTime() ?? 0;
            label.Value = TimeMgr.Instance.SecondToTimeString(seconds);
            // The label is written before this check, so the final value stays on show. With 1
            // second left the ticker goes on; with 0 it stops.
            if (seconds < 1)
            {
                ticker.Stop();
            }
        }
    }

    public void UpdateQuestInfo(QuestInfo questInfo)
    {
        mInfo = questInfo;
        var status = (QuestStatusType)mInfo.QuestStatus;
        // Any other status is logged and leaves the drawn face as it was.
        if (status is not (QuestStatusType.Running or QuestStatusType.Finished or QuestStatusType.Award))
        {
            SLogger.ErrorFormat("QuestStatus is {0}, questId = {1}", mInfo.QuestStatus, mInfo.QuestId);
            return;
        }

        // The row may have been showing a claimed quest, so the old countdown ends before a face
        // is chosen; the claimed branch starts it afresh.
        mCountdown.Stop();
        UIUtils.SetActive(mScript.rectQuestNode, status != QuestStatusType.Award);
        UIUtils.SetActive(mScript.rectNextQuestNode, status == QuestStatusType.Award);
        if (status == QuestStatusType.Award)
        {
            CountDownToRefresh(mCountdown, mScript.textNextQuestLeftTime);
        }
        else
        {
            InitQuestInfo(isRunning: status == QuestStatusType.Running);
        }
    }

    /// <summary>Notes that a new quest has been seen. Its mark stays until the row is next drawn.</summary>
    public void ReadQuest()
    {
        // A quest already seen causes no save and no event.
        if (Quests?.IsNew(mInfo) != true || PlayerSystem.Instance.StorageSystem is not { } storage)
        {
            return;
        }

        // The mark is set, then saved, then announced, so a listener that reads the storage finds
        // the quest already marked.
        storage
            .GetValue<QuestReadInfo>(PlayerStorageInfo.QuestReadInfoFieldNumber)
            ?.QuestReadInfos[mInfo.QuestId] = true;
        storage.Save();
        EventMgr.Instance.Dispatch(EEventType.UpdateQuestReadInfo);
    }

    protected override void OnBind()
    {
        Listen(mScript.btnChange, OnClickBtnChange);
        Listen(mScript.btnAwardTips, OnClickAward);
        // The id is read at the click, so a row that has been handed over claims the award of its
        // present quest.
        Listen(mScript.btnGetAward, () => Quests?.GetQuestAwardReq(mInfo.QuestId));
    }

    protected override void OnRelease() => mCountdown.Stop();

    /// <summary>
    /// False means finished, because a claimed quest does not get here. A finished quest swaps the
    /// background and hides its description.
    /// </summary>
    private void InitQuestInfo(bool isRunning)
    {
        UIUtils.SetActive(mScript.rectNormalBg, isRunning);
        UIUtils.SetActive(mScript.rectAwardBg, !isRunning);
        UIUtils.SetActive(mScript.textQuestDesc, isRunning);
        if (QuestRows.Find(mInfo.QuestId) is not { } quest)
        {
            return;
        }

        mScript.textTitle.Value = LanMgr.Instance.GetText(quest.Name);
        mScript.textQuestDesc.Value = LanMgr.Instance.GetText(quest.Desc);
        SetSprite(mScript.imgQuestIcon, UIUtils.GetQuestPath(quest.Icon));
        // The last score award counts: awards of 50 currency and 10 score show "10" here and 50
        // beside the currency icon. With no score award it shows "0".
        mScript.textQuestScoreNum.Value =
            $"{quest.Asset.LastOrDefault(award => award.AssetType == AssetType.QuestScore)?.Count ?? 0}";
        if (quest.Asset.FirstOrDefault(award => award.AssetType == AssetType.Currency) is { } currency)
        {
            SetSprite(mScript.imgQuestAwardIcon, UIUtils.GetCurrencySmallIcon(currency.AssetId));
            mScript.textQuestAwardNum.Value = $"{currency.Count}";
        }

        // A quest without condition info is drawn from a new, empty one, which spares the bar a
        // null.
        var progress = mInfo.QuestConditionInfo ?? new();
        ProgressBar.Show(
            mScript.imgQuestProcess,
            BarWidth,
            mScript.textQuestProcess,
            progress.CurValue,
            progress.CompletionValue
        );
        UIUtils.SetActive(mScript.rectNewLogo, Quests?.IsNew(mInfo) == true);
        // A finished quest cannot be swapped, even while the system still allows a refresh.
        UIUtils.SetActive(mScript.btnChange, isRunning && Quests?.IsCanRefreshQuest() == true);
    }

    private void OnClickBtnChange()
    {
        // The id is copied here because the confirmation comes later: if the row has changed hands
        // by then, the request still names the quest that was clicked.
        var (texts, questId) = (LanMgr.Instance, mInfo.QuestId);
        if (QuestRows.Find(questId) is not { } quest || EventMgr.Instance.GetEvent() is not { } e)
        {
            return;
        }

        (e.type, e.handleType) = (EEventType.CreateChangeQuestConfirm, ECoreEventHandleType.Unlimit);
        (e.string1, e.string2) = (texts.GetText("quest_change_quest"), texts.GetText("quest_make_sure_change_quest"));
        (e.string3, e.string4) = (texts.GetText(quest.Name), texts.GetText("quest_change_quest_tips"));
        // No request is sent here; it goes out when the event's handler runs this action.
        e.object1 = new Action(() => Quests?.RefreshQuestReq(questId));
        EventMgr.Instance.Dispatch(e);
    }

    private void OnClickAward()
    {
        // The tip describes the first award in the table's list. An empty list or an unknown quest
        // shows nothing.
        if (QuestRows.Find(mInfo.QuestId) is { Asset: [var first, ..] })
        {
            AssetDetails.ShowTips(first.AssetType, first.AssetId, mScript.imgQuestAwardIcon.Transform.Position);
        }
    }
}
