/*
 * Keeps the state of one card and answers its clicks. Create stores the callbacks, draws the card
 * through UpdateItem and leaves it lowered and without buttons; the screen then raises it, offers
 * buttons or opens details as the selection moves. Selecting and using go out through the
 * callbacks, while information and upgrade both open the detail screen by an event. The item never
 * sends an upgrade itself. On release it stops its shake and stops standing aside.
 */
using SkillCardInfo = ProtoComm.SkillCardInfo;

namespace Kelm.Game;

/// <summary>
/// One skill card. It draws itself from the card's row and record; its screen decides which buttons it offers, whether
/// it is raised and whether its details show.
/// </summary>
public sealed partial class SkillCardItem : ItemBase<ScriptSkillCardItem>
{
    private const float ShakeSeconds = 1;
    private static readonly Vector2 ShakeStrength = new(10, 0);

    /// <summary>
    /// Starts empty rather than null, like the record below, so that SkillCardId can be read before
    /// the first UpdateItem.
    /// </summary>
    private SkillCardProp mSkillCardProp = new();
    private SkillCardInfo mSkillCardInfo = new();
    /// <summary>
    /// The level that is drawn and priced: the record's, unless a screen gave UpdateItem another.
    /// </summary>
    private int mSkillLv;
    /// <summary>
    /// Only turns a click on Use into a tip; the other buttons still work.
    /// </summary>
    private bool mIsLock;
    private bool mIsAside;
    private Tween? tweener;
    private Action<int>? OnSelectItemCB;
    private Action<int>? OnUseItemCB;
    private Action<int>? ActionOnClickBtnRankScore;

    public int SkillCardId => mSkillCardProp.Id;

    /// <summary>
    /// Asked afresh at each read, so clicks follow an unlock at once, while the face waits for its
    /// next redraw.
    /// </summary>
    private bool IsUnlocked => PrepareBattleMgr.Instance.IsSkillCardUnlock(SkillCardId);

    /// <summary>A new item without buttons; null when it has no template or no record.</summary>
    public static SkillCardItem? Create(
        ViewBase view,
        Transform parent,
        SkillCardProp skillProp,
        SkillCardInfo? skillCardInfo,
        Action<int>? selectItem = null,
        Action<int>? useItem = null,
        bool isShowRankScore = true
    )
    {
        // The record is tested first, so that no item is created only to be dropped.
        if (skillCardInfo is null || view.CreateItem<SkillCardItem>(ESubItemType.SkillCardItem, parent) is not { } item)
        {
            return null;
        }

        (item.OnSelectItemCB, item.OnUseItemCB) = (selectItem, useItem);
        // Must come before the calls below: the buttons depend on the pieces for this card and
        // level, and ShowDown on whether this card is unlocked.
        item.UpdateItem(skillProp, skillCardInfo);
        item.ChangeBtnState(false, false);
        item.ShowDown();
        item.SetRectRankScore(isShowRankScore);
        return item;
    }

    public void UpdateItem(SkillCardProp skillProp, SkillCardInfo skillCardInfo)
    {
        // Set before the other overload runs, because that one redraws at once and reads the
        // record.
        mSkillCardInfo = skillCardInfo;
        UpdateItem(skillProp, skillCardInfo.Level);
    }

    /// <summary>Shows and prices a level other than the record's.</summary>
    public void UpdateItem(SkillCardProp skillProp, int skillLv)
    {
        (mSkillCardProp, mSkillLv) = (skillProp, skillLv);
        UpdateShow();
    }

    /// <summary>With pieces enough, the upgrade button joins the information button, or takes its place beside Use.</summary>
    public void ChangeBtnState(bool isInfoShow, bool isUseShow)
    {
        // If both are asked for, enough pieces give Upgrade and Use, too few give information and
        // Use. If only information is asked for, enough pieces add Upgrade to it, and too few
        // leave it alone in the first frame. If neither is asked for, no button shows, however
        // many pieces there are.
        var showsUpgrade = (isInfoShow || isUseShow) && IsSkillCardPiecesEnough();
        var showsInfo = showsUpgrade ? !isUseShow : isInfoShow || isUseShow;
        var hasTwo = isInfoShow && (isUseShow || showsUpgrade);
        UIUtils.SetActive(mScript.rectSelectFrame1, (isInfoShow || isUseShow) && !hasTwo);
        UIUtils.SetActive(mScript.rectSelectFrame2, hasTwo);
        UIUtils.SetActive(mScript.btnUpgrade, showsUpgrade);
        UIUtils.SetActive(mScript.btnInfo, showsInfo);
        UIUtils.SetActive(mScript.btnUse, isUseShow);
        if (showsUpgrade)
        {
            // The player's money may have changed since the last redraw, and with it the colour of
            // the price.
            UpdateUpgradeCostNum();
        }
    }

    public void ShowDetails(bool isOpen) => UIUtils.SetActive(mScript.rectDetailsNode, isOpen);

    public void OpenDetails() => ShowDetails(true);

    public void CloseDetails() => ShowDetails(false);

    /// <summary>Draws the card above its neighbours, and clears the room for its buttons.</summary>
    public void ShowUp()
    {
        mViewBase?.SetChildLayer(mObj, 1);
        UIUtils.SetActive(mScript.rectCardPiecesNode, false);
    }

    public void ShowDown()
    {
        // Puts the card back into the drawing order of its neighbours. A card without a canvas of
        // its own has nothing to undo.
        mScript.GetComponent<Canvas>()?.OverrideSorting = false;
        UpdateObtainState();
    }

    public void PlayAnim()
    {
        // Ends a shake that is still running; otherwise two would move the body at once, and the
        // older could no longer be stopped from here.
        StopAnim();
        tweener = mScript.rectBody.TweenShake(ShakeSeconds, ShakeStrength).SetLoops(Tween.Endless);
    }

    public void StopAnim()
    {
        tweener?.Kill();
        tweener = null;
        // A shake can be killed while the body is off centre, so it is put back to its place.
        mScript.rectBody.AnchoredPosition = Vector2.Zero;
    }

    public void UpdateTeamLockState(bool isLock) => mIsLock = isLock;

    public void SetClickBtnRankScoreAction(Action<int>? actionCkickRankScore)
    {
        // Without an action the image stops catching clicks, so that a tap there can reach what
        // lies beneath.
        mScript.imageRankScore.RaycastTarget = actionCkickRankScore is not null;
        ActionOnClickBtnRankScore = actionCkickRankScore;
    }

    public void SetButtonCrownTips(bool isOpen) => mScript.efrRankScore.RaycastTarget = isOpen;

    public void SetRectRankScore(bool isShowRankScore) => UIUtils.SetActive(mScript.rectRankScore, isShowRankScore);

    public RectTransform? GetParentRect() => mScript.Rect.Parent as RectTransform;

    public SceneObject GetClickBtn() => mScript.btnClickItem.SceneObject;

    /// <summary>The card's level, at the foot of its face.</summary>
    public SceneObject GetLevelLabel() => mScript.textLevel.SceneObject;

    public SceneObject GetUseBtn() => mScript.btnUse.SceneObject;

    public SceneObject GetLevelUpBtn() => mScript.btnUpgrade.SceneObject;

    /// <summary>The upgrade button's price, across its lower half.</summary>
    public SceneObject GetUpgradePrice() =>
        mScript.textUpgradeCostGoldNum.Transform.Parent?.SceneObject ?? mScript.btnUpgrade.SceneObject;

    /// <summary>Clears the card's pieces from under a hand beside it, or shows them again; the card keeps its place.</summary>
    public void StandAside(bool isAside)
    {
        // Repeating a state does nothing. So a call with false on a card that was not aside does
        // not bring back pieces that ShowUp has hidden.
        if (isAside == mIsAside)
        {
            return;
        }

        mIsAside = isAside;
        if (isAside)
        {
            UIUtils.SetActive(mScript.rectCardPiecesNode, false);
        }
        else
        {
            UpdateObtainState();
        }
    }

    /// <summary>
    /// Asks for the drawn level, so a screen that draws another level also gets the answer for that
    /// one.
    /// </summary>
    public bool IsSkillCardPiecesEnough() => SkillCardRows.HasPiecesFor(SkillCardId, mSkillLv);

    protected override void OnBind()
    {
        Listen(mScript.btnClickItem, OnClickItem);
        Listen(mScript.btnInfo, OnClickInfo);
        Listen(mScript.btnUse, OnClickUse);
        Listen(mScript.btnUpgrade, OnClickUpgrade);
        // Reads the field at the time of the click, so an action set after binding is still found.
        Listen(mScript.btnRankScore, () => ActionOnClickBtnRankScore?.Invoke(SkillCardId));
        // The crown takes no clicks until a screen asks for it, as the detail screen does after
        // Create.
        SetClickBtnRankScoreAction(null);
        SetButtonCrownTips(false);
    }

    protected override void OnRelease()
    {
        // The shake is endless and would outlive the item if it were not stopped here.
        StopAnim();
        StandAside(false);
    }

    private static void Trace(string area) => TraceEventMgr.Instance.TraceClickData(ClickPageType.PrepareBattle, area);

    private void OnClickItem()
    {
        OnSelectItemCB?.Invoke(SkillCardId);
        // The callback above may lead the screen to release this item, so IsBound is tested before
        // the controls are touched again.
        if (PlayerSystem.Instance.SkillCardSystem?.MarkLooked(SkillCardId) == true && IsBound)
        {
            UpdateNewLogo();
        }
    }

    private void OnClickInfo()
    {
        Trace(ClickAreaType.BtnCardInfo);
        OpenDetailScreen();
    }

    private void OnClickUse()
    {
        // Comes before the lock test, so a click that is refused is traced as well.
        Trace(ClickAreaType.BtnCardUse);
        if (mIsLock)
        {
            UIUtils.CreateCommonTipsByLanId("team_in_matching_button_invalid");
        }
        else
        {
            OnUseItemCB?.Invoke(SkillCardId);
        }
    }

    private void OnClickUpgrade()
    {
        Trace(ClickAreaType.BtnCardUpgrade);
        // Only opens the detail screen, where price and pieces are checked and the request is
        // sent.
        if (IsUnlocked)
        {
            OpenDetailScreen();
        }
        else
        {
            SLogger.ErrorFormat("SkillCard is unlock, can not upgrade. SkillCardId = {0}", SkillCardId);
        }
    }

    /// <summary>
    /// Hands over the same use callback, so using the card from the detail screen ends in the same
    /// place as the card's own button.
    /// </summary>
    private void OpenDetailScreen()
    {
        // GetEvent may have none to give, and then a new one serves.
        var e = EventMgr.Instance.GetEvent() ?? new();
        e.type = EEventType.CreateSkillCardDetail;
        e.int1 = (int)(IsUnlocked ? SkillCardDetailType.Self : SkillCardDetailType.Other);
        e.int2 = SkillCardId;
        e.object1 = OnUseItemCB;
        // For an unlocked card the detail screen fetches the record itself. A locked one is shown
        // from a record made here, which carries only a level: with an InitLevel of 3, the screen
        // shows the values of level 3.
        e.object2 = IsUnlocked ? null : new SkillCardInfo { Level = mSkillCardProp.InitLevel };
        EventMgr.Instance.Dispatch(e);
        EventMgr.Instance.Dispatch(EEventType.UnCheckCurSkillCard);
    }
}
