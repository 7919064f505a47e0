/*
 * Fills a quest's row from its table texts and the progress passed in.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>One quest in the progress notice.</summary>
public sealed class QuestDetailsItem : ItemBase<ScriptQuestDetailsItem>
{
    private const float BarWidth = 362;

    public void UpdateShow(QuestInfo info, int curValue)
    {
        if (QuestRows.Find(info.QuestId) is not { } quest)
        {
            return;
        }

        // Without a condition the target is 0, which counts as reached.
        var target = info.QuestConditionInfo?.CompletionValue ?? 0;
        mScript.textName.Value = LanMgr.Instance.GetText(quest.Name);
        mScript.textDesc.Value = LanMgr.Instance.GetText(quest.Desc);
        SetSprite(mScript.imgIcon, UIUtils.GetQuestPath(quest.Icon));
        // A value of 3 out of 5 gives a share of 0.6 and a fill 217.2 wide.
        ProgressBar.Show(mScript.imgProcess, BarWidth, mScript.textProcess, curValue, target);
        UIUtils.SetActive(mScript.awardBg, curValue >= target);
    }
}
