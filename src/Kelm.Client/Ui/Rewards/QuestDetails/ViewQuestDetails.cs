namespace Kelm.Game;

/// <summary>The notice of quests that have just advanced. It leaves a few seconds after the last of them.</summary>
public sealed class ViewQuestDetails : ViewBase<ScriptQuestDetails>
{
    private const float ShowSeconds = 3;

    // Over a chest's awards the rows keep to the strip above the award's title.
    private const float OverChestAwardTop = -16;

    /// <summary>From the screen's bottom edge to the notice's, over the result page: just above its buttons.</summary>
    private const float AboveSettlementButtons = 240;

    private static readonly Vector2 BottomMiddle = new(0.5f, 0);

    private readonly Dictionary<int, QuestDetailsItem> mQuestDetailsItemDic = [];
    private Tween? mSequence;
    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position) mTemplatePlace;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateQuestDetails, EEventType.CloseQuestDetails);
        Always(EEventType.AddQuestDetailsItem, OnAddQuestDetailsItem);
    }

    protected override void InitScript()
    {
        var content = mScript.rectContent;
        mTemplatePlace = (content.AnchorMin, content.AnchorMax, content.Pivot, content.AnchoredPosition);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        Place();
        ResetSequence();
        AddQuestDetailsItem(e.int1, e.int2);
    }

    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mQuestDetailsItemDic.ReleaseAll();
    }

    /// <summary>
    /// At the top, as the template has it, and nearer the edge over a chest's awards; over the result page the notices
    /// rise from above its buttons instead, and leave its headline and heroes in sight.
    /// </summary>
    private void Place()
    {
        var content = mScript.rectContent;
        var place =
            UIMgr.Instance.IsShowing(EViewType.ViewSettlement)
                ? (BottomMiddle, BottomMiddle, BottomMiddle, new Vector2(0, AboveSettlementButtons))
            : UIMgr.Instance.IsShowing(EViewType.ViewChestAward)
                ? mTemplatePlace with
                {
                    Position = mTemplatePlace.Position with { Y = OverChestAwardTop },
                }
            : mTemplatePlace;
        (content.AnchorMin, content.AnchorMax, content.Pivot, content.AnchoredPosition) = place;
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
