namespace Kelm.Game;

/// <summary>The notice of quests that have just advanced. It leaves a few seconds after the last of them.</summary>
public sealed class ViewQuestDetails : ViewBase<ScriptQuestDetails>
{
    private const float ShowSeconds = 3;

    // Over a chest's awards the rows keep to the strip above the award's title.
    private const float OverChestAwardTop = -16;

    private float mTop;

    private readonly Dictionary<int, QuestDetailsItem> mQuestDetailsItemDic = [];
    private Tween? mSequence;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateQuestDetails, EEventType.CloseQuestDetails);
        Always(EEventType.AddQuestDetailsItem, OnAddQuestDetailsItem);
    }

    protected override void InitScript() => mTop = mScript.rectContent.AnchoredPosition.Y;

    protected override void OnCreateData(CoreEvent e)
    {
        var top = UIMgr.Instance.IsShowing(EViewType.ViewChestAward) ? OverChestAwardTop : mTop;
        mScript.rectContent.AnchoredPosition = mScript.rectContent.AnchoredPosition with { Y = top };
        ResetSequence();
        AddQuestDetailsItem(e.int1, e.int2);
    }

    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mQuestDetailsItemDic.ReleaseAll();
    }

    private void OnAddQuestDetailsItem(CoreEvent e)
    {
        if (IsShowing())
            AddQuestDetailsItem(e.int1, e.int2);
        else
            EventMgr.Instance.Dispatch(EEventType.CreateQuestDetails, e.int1, e.int2, e.int3);
    }

    private void AddQuestDetailsItem(int questId, int curValue)
    {
        if (PlayerSystem.Instance.QuestSystem?.GetQuestInfo(questId) is not { } quest)
        {
            SLogger.ErrorFormat("QuestInfo is null, questId = {0}", questId);
            return;
        }
        var row = mQuestDetailsItemDic.GetValueOrDefault(questId)
            ?? CreateItem<QuestDetailsItem>(ESubItemType.QuestDetailsItem, mScript.rectContent);
        if (row is not null)
        {
            mQuestDetailsItemDic[questId] = row;
            row.UpdateShow(quest, curValue);
        }
        ResetSequence();
    }

    private void ResetSequence()
    {
        mSequence?.Kill();
        mSequence = Tweens.DelayedCall(ShowSeconds, OnClose);
    }
}
