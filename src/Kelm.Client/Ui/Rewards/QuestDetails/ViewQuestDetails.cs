namespace Kelm.Game;

/// <summary>
/// The notice of quests that have just advanced. It leaves a few seconds after the last of them. Over the result page it
/// keeps to one line's height in the band that the page leaves free for it, and the quests take turns there.
/// </summary>
public sealed class ViewQuestDetails : ViewBase<ScriptQuestDetails>
{
    private const float ShowSeconds = 3;

    // The node of the result page that marks where the notice may stand: clear of its title and of all that it shows.
    private const string ResultPageBand = "rectQuestNotice";

    // Over a chest's awards, or another award's, the rows keep to the strip above the award's title.
    private const float OverAwardTop = -16;

    /// <summary>
    /// From the screen's top edge to the notice's, over the lobby's battle page: below the name, rank and quest rows and
    /// the quests' hint, and between the invite buttons, so that three rows end above the hero's cards.
    /// </summary>
    private const float BelowLobbyTopRows = -592;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private readonly Dictionary<int, QuestDetailsItem> mQuestDetailsItemDic = [];

    // In one line, the quests in the order they came and the one whose turn it is.
    private readonly List<int> mTurns = [];
    private int mTurn;
    private bool mIsOneLine;
    private RectTransform? mResultPageBand;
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
        mResultPageBand = UIMgr.Instance.IsShowing(EViewType.ViewSettlement)
            ? UIMgr
                .Instance.GetView(EViewType.ViewSettlement)
                ?.GetRect()
                ?.GetComponentsInChildren<RectTransform>()
                .FirstOrDefault(node => node.Name == ResultPageBand)
            : null;
        mIsOneLine = mResultPageBand is not null;
        Apply(PlaceOverScreenBelow());
        ResetSequence();
        AddQuestDetailsItem(e.int1, e.int2);
    }

    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mQuestDetailsItemDic.ReleaseAll();
        mTurns.Clear();
        mTurn = 0;
        mResultPageBand = null;
    }

    private static bool IsOnLobbyBattlePage =>
        UIMgr.Instance.GetView<ViewMainInterface>() is { } lobby
        && lobby.IsShowing()
        && lobby.GetCurTag() == EMainInterfaceTag.BattleTag;

    /// <summary>
    /// The band of the result page, in this screen's space, while the page shows: between what the battle earned and the
    /// buttons, where the notice hides neither the title nor the trophies, the heroes, their names and earnings.
    /// </summary>
    private Rect? ResultPageBandBounds() =>
        mResultPageBand is { } band && UIMgr.Instance.IsShowing(EViewType.ViewSettlement) && GetRect() is { } own
            ? band.GetBoundsIn(own)
            : null;

    /// <summary>
    /// At the top, as the template has it, and nearer the edge over a chest's or another award; over the result page in
    /// its band; over the lobby's battle page below its top rows.
    /// </summary>
    private Place PlaceOverScreenBelow() =>
        ResultPageBandBounds() is { } band && GetRect() is { } own
            ? new(Middle, Middle, Middle, band.Center - own.Rect.Center)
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
        var isNew = !mQuestDetailsItemDic.ContainsKey(questId);
        var row = mQuestDetailsItemDic.GetValueOrDefault(questId)
            ?? CreateItem<QuestDetailsItem>(
                mIsOneLine ? ESubItemType.QuestDetailsLine : ESubItemType.QuestDetailsItem,
                mScript.rectContent
            );
        if (row is null)
        {
            ResetSequence();
            return;
        }

        mQuestDetailsItemDic[questId] = row;
        row.UpdateShow(quest, curValue);
        if (!mIsOneLine)
        {
            ResetSequence();
            return;
        }

        // In one line a quest that came later waits for its turn, and one that changes again while it shows is given
        // its whole time once more.
        if (isNew)
        {
            mTurns.Add(questId);
        }
        var shown = mTurns.IndexOf(questId) == mTurn;
        UIUtils.SetActive(row.GetRect(), shown);
        if (shown)
        {
            ResetSequence();
        }
    }

    private void ResetSequence()
    {
        mSequence?.Kill();
        mSequence = Tweens.DelayedCall(ShowSeconds, OnTurnEnd);
    }

    // Closes 3 seconds after the last change, or in one line once the last quest has had its turn.
    private void OnTurnEnd()
    {
        if (!mIsOneLine || mTurn + 1 >= mTurns.Count)
        {
            OnClose();
            return;
        }

        UIUtils.SetActive(mQuestDetailsItemDic[mTurns[mTurn]].GetRect(), false);
        mTurn++;
        UIUtils.SetActive(mQuestDetailsItemDic[mTurns[mTurn]].GetRect(), true);
        ResetSequence();
    }

    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position);
}
