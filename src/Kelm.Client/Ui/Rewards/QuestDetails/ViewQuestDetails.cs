namespace Kelm.Game;

/// <summary>The notice of quests that have just advanced. It leaves a few seconds after the last of them.</summary>
public sealed class ViewQuestDetails : ViewBase<ScriptQuestDetails>
{
    private const float ShowSeconds = 3;

    // Over a chest's awards, or another award's, the rows keep to the strip above the award's title.
    private const float OverAwardTop = -16;

    /// <summary>
    /// From the screen's top edge to the notice's, over the result page: over the headline, which has had its moment by
    /// then, so that the heroes, their names and the earnings below stay in sight.
    /// </summary>
    private const float OverSettlementHeadline = -32;

    /// <summary>
    /// From the screen's top edge to the notice's, over the lobby's battle page: below the name, rank and quest rows and
    /// the quests' hint, and between the invite buttons, so that three rows end above the hero's cards.
    /// </summary>
    private const float BelowLobbyTopRows = -592;

    private static readonly Vector2 TopMiddle = new(0.5f, 1);

    private readonly Dictionary<int, QuestDetailsItem> mQuestDetailsItemDic = [];
    private Tween? mSequence;
    private Place mTemplatePlace;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateQuestDetails, EEventType.CloseQuestDetails);
        Always(EEventType.AddQuestDetailsItem, OnAddQuestDetailsItem);
    }

    // The screen below can change while the notice shows, as when a chest's awards close over the lobby.
    public override void Update()
    {
        if (IsShowing())
        {
            Apply(PlaceOverScreenBelow());
        }
    }

    protected override void InitScript()
    {
        var content = mScript.rectContent;
        mTemplatePlace = new(content.AnchorMin, content.AnchorMax, content.Pivot, content.AnchoredPosition);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        Apply(PlaceOverScreenBelow());
        ResetSequence();
        AddQuestDetailsItem(e.int1, e.int2);
    }

    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mQuestDetailsItemDic.ReleaseAll();
    }

    private static bool IsOnLobbyBattlePage =>
        UIMgr.Instance.GetView<ViewMainInterface>() is { } lobby
        && lobby.IsShowing()
        && lobby.GetCurTag() == EMainInterfaceTag.BattleTag;

    /// <summary>
    /// At the top, as the template has it, and nearer the edge over a chest's or another award; over the result page
    /// the notices come over its headline instead, and leave the heroes, their names and the earnings in sight; over the
    /// lobby's battle page they come below its top rows.
    /// </summary>
    private Place PlaceOverScreenBelow() =>
        UIMgr.Instance.IsShowing(EViewType.ViewSettlement)
            ? new(TopMiddle, TopMiddle, TopMiddle, new Vector2(0, OverSettlementHeadline))
        : UIMgr.Instance.IsShowing(EViewType.ViewChestAward) || UIMgr.Instance.IsShowing(EViewType.ViewAssetPopup)
            ? mTemplatePlace with
            {
                Position = mTemplatePlace.Position with { Y = OverAwardTop },
            }
        : IsOnLobbyBattlePage
            ? mTemplatePlace with
            {
                Position = mTemplatePlace.Position with { Y = BelowLobbyTopRows },
            }
        : mTemplatePlace;

    private void Apply(Place place)
    {
        var content = mScript.rectContent;
        if (new Place(content.AnchorMin, content.AnchorMax, content.Pivot, content.AnchoredPosition) != place)
        {
            (content.AnchorMin, content.AnchorMax, content.Pivot, content.AnchoredPosition) = place;
        }
    }

    private void OnAddQuestDetailsItem(CoreEvent e)
    {
        if (IsShowing())
        {
            AddQuestDetailsItem(e.int1, e.int2);
        }
        else
        {
            EventMgr.Instance.Dispatch(EEventType.CreateQuestDetails, e.int1, e.int2, e.int3);
        }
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

    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position);
}
