/*
 * Drives the quest entry on the battle page. UpdateQuestInfo, run by four events, fills the
 * progress bar, asks the quest system for a single state and switches on the panel that matches
 * it, with FindScoreChest supplying the chest's icon. Apart from that, questTips shows until the
 * player has opened the quests, which is remembered in the stored guide info, and the tutorial can
 * switch it off.
 */
using Proto.Storage;

namespace Kelm.Game;

// The quest entry, which shows the most urgent news and how full the score chest is.
public sealed partial class ViewPrepareBattle
{
    private bool mEnableShowQuestTips = true;

    /// <summary>
    /// Looked up anew at each use, and null without a storage system.
    /// </summary>
    private static GuideInfo? StoredGuide =>
        Player.StorageSystem?.GetValue<GuideInfo>(PlayerStorageInfo.GuideInfoFieldNumber);

    /// <summary>
    /// Goes from the chest's record to its score chest row by id and group, then to the look by
    /// chest id and rank grade. A miss at any step is logged and gives null, and the caller then
    /// leaves the sprite alone.
    /// </summary>
    private static ChestRankGradeProp? FindScoreChest(QuestSystem quests)
    {
        if (quests.GetScoreChestInfo() is not { } info)
        {
            SLogger.Warning("ScoreChestInfo is null");
            return null;
        }
        var (id, groupId) = (info.QuestScoreChestId, info.QuestScoreChestGroupId);
        if (Table.Instance.GetQuestScoreChestProp(id, groupId) is not { } scoreChest)
        {
            SLogger.ErrorFormat(
                "QuestScoreChestProp is null, QuestScoreChestId = {0}, QuestScoreChestGroupId = {1}",
                id,
                groupId
            );
            return null;
        }
        var chest = Table.Instance.GetChestRankGradeProp(scoreChest.ChestId, info.RankGradeId);
        if (chest is null)
        {
            SLogger.ErrorFormat(
                "ChestRankGradeProp is null, chestId = {0}, rankGradeId = {1}",
                scoreChest.ChestId,
                info.RankGradeId
            );
        }

        return chest;
    }

    private void InstallQuests()
    {
        Shows(EEventType.UpdateQuestInfo, _ => UpdateQuestInfo());
        Shows(EEventType.UpdateScoreChestInfo, _ => UpdateQuestInfo());
        Shows(EEventType.UpdateQuestReadInfo, _ => UpdateQuestInfo());
        Shows(EEventType.UpdateCumulativeLoginInfo, _ => UpdateQuestInfo());
        OnGuideSwitch(EEventType.UpdateQuestBtnTipsEnable, isOn => mEnableShowQuestTips = isOn, UpdateShowQuestBtnTips);
    }

    private void UpdateQuestInfo()
    {
        if (Player.QuestSystem is not { } quests)
        {
            return;
        }

        UIUtils.SetActive(mScript.rectQuestInner, true);
        // Set before the state is checked, so the bar moves even when the state is None and the
        // panels stay as they were.
        mScript.imgScoreChestProgress.FillAmount = quests.GetScoreChestProcess(out _, out _);

        var state = quests.GetQuestsInfoState();
        if (state == EQuestInfosState.None)
        {
            return;
        }

        UIUtils.SetActive(mScript.rectCumulativeLoginAward, state == EQuestInfosState.CumulativeLoginAwardCanGet);
        UIUtils.SetActive(mScript.rectScoreChestCanGetAward, state == EQuestInfosState.ScoreChestCanGetAward);
        UIUtils.SetActive(mScript.rectQuestCanGetAward, state == EQuestInfosState.QuestCanGetAward);
        UIUtils.SetActive(mScript.rectNewQuest, state == EQuestInfosState.NewQuest);
        UIUtils.SetActive(mScript.rectNormal, state == EQuestInfosState.Normal);

        // The states for a login award and a quest award have no chest icon, so their null also
        // hides the progress part below. For a score chest to collect, an icon named wood becomes
        // wood_open, and the path ends in wood_open.png.
        var (icon, suffix) = state switch
        {
            EQuestInfosState.ScoreChestCanGetAward => (mScript.imgScoreChestCanGetAwardIcon, "_open"),
            EQuestInfosState.NewQuest => (mScript.imgNewQuestIcon, ""),
            EQuestInfosState.Normal => (mScript.imgNormalIcon, ""),
            _ => (null, ""),
        };
        UIUtils.SetActive(mScript.rectQuestProcess, icon is not null);
        // The icon is tested first, so a state without one never starts the look-up or its log
        // entries.
        if (icon is not null && FindScoreChest(quests) is { } chest)
        {
            SetSprite(icon, ChestItem.IconPath(chest.Icon + suffix));
        }
    }

    private void OnClickBtnQuest()
    {
        if (!MayEnter(ClickAreaType.QuestEntrance))
        {
            return;
        }

        Events.Dispatch(EEventType.CreateQuest);
        // The flag is set before Save, so that it is stored, and before the hint is redrawn, which
        // reads it again.
        StoredGuide?.AlreadyOpenQuest = true;
        Player.StorageSystem?.Save();
        UpdateShowQuestBtnTips();
    }

    /// <summary>
    /// A missing guide info fails the pattern, so the hint appears only when a record says that the
    /// quests are unopened.
    /// </summary>
    private void UpdateShowQuestBtnTips() =>
        UIUtils.SetActive(mScript.questTips, mEnableShowQuestTips && StoredGuide is { AlreadyOpenQuest: false });
}
