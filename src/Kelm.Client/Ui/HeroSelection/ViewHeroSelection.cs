/*
 * Opens, closes and coordinates the hero page. OnInstall ties events to handlers, InitScript wires
 * the controls, OnCreateData fills the page each time it opens, and OnCloseData undoes that. The
 * state that decides what can be tapped is shared: mIsLock for a locked team, mIsPrepareSelect for
 * put-in mode, and Prepare for the heroes. UpdateInteractable turns these into enabled or disabled
 * controls, so it has to run after a change to one of them.
 */
namespace Kelm.Game;

/// <summary>The lobby's hero page: the hero being looked at, its three card groups and the player's cards.</summary>
public sealed partial class ViewHeroSelection : ViewBase<ScriptHeroSelection>
{
    // Above the page's own layer.
    private const int ModelLayer = 1;
    private const int LightLayer = 5;
    private const int TipsLayer = 5;
    private const int ToastLayer = 10;

    private const float ModelDepth = 900;

    private UIEffect? mLightEffect;
    private bool mIsLock;
    /// <summary>
    /// Remembers the last reported value, because a report can come before the page has loaded;
    /// OnCreateData applies it then.
    /// </summary>
    private bool mDragEnable = true;

    private static PrepareBattleMgr Prepare => PrepareBattleMgr.Instance;
    private static EventMgr Events => EventMgr.Instance;
    private static bool IsLogin => LoginSystem.Instance.IsLogin();

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Dependented;
        (mAsyncLoadEnable, mSetLayerEnable, mLateUpdateEnable) = (false, false, true);
        mZCubage = ModelDepth;
        OpensOn(EEventType.CreateHeroSelection, EEventType.CloseHeroSelection);
        Shows(EEventType.SelectNewHero, _ => OnSelectHero());
        Shows(EEventType.SelectNewSkillCardGroup, _ => OnSelectNewSkillCard());
        Shows(EEventType.SelectNewSkillCardGroupIdx, _ => UpdateMadeSkillCards());
        Shows(EEventType.UpdateSkillCardInfo, _ => UpdateMadeSkillCards());
        Shows(EEventType.UpdateSkillCardPiecesInfo, _ => UpdateMadeSkillCards());
        Shows(EEventType.UpdateSkillCardGroupName, _ => UpdateCardGroupName());
        Shows(EEventType.UpdateSkillCardLevelUp, _ => UpdateCardsGroupData());
        Shows(EEventType.UnCheckCurSkillCard, _ => CancelSelectSkillCardItem());
        Shows(EEventType.UpdateMainInterfaceTagInfo, e => OnTagChange((EMainInterfaceTag)e.int1));
        // Matching and the team's lock share one handler and one flag.
        Shows(EEventType.UpdateMatchingState, e => OnUpdateTeamLockState(e.bool1));
        Shows(EEventType.UpdateTeamLockState, e => OnUpdateTeamLockState(e.bool1));
        // Registered apart from the others because the value has to be kept even while the page
        // isn't there to use it; the handler checks for that itself.
        Always(EEventType.UpdateMainInterfaceDragEnable, e => UpdateMainInterfaceDragEnable(e.bool1));
        Shows(EEventType.AddGuide, OnGuidePointing);
    }

    protected override void InitScript()
    {
        ListenToHero();
        ListenToGroups();
        ListenToCards();
        Listen(mScript.btnCloseCurSelectPanel, OnClickReturn);
        // The list's resting lower edge, read before LateUpdate first moves it. LateUpdate works
        // from this value, so the room made for the guide's hand doesn't add up from frame to
        // frame.
        mListFloor = mScript.sv.RectTransform.OffsetMin.Y;
        Listen(mScript.dropdownLevels.ValueChanged, SetLevelId);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // The opening event brings the parent view, the node to hang under, and the parent's two
        // scroll objects. One of another type becomes null here instead of throwing.
        mParentView = e.object1 as ViewBase;
        mScript.Rect.SetParent(e.object2 as RectTransform, keepWorld: false);
        mScript.sv.ScrollParent = e.object3 as ScrollTurnPage;
        mScript.sv.ScrollParentRect = e.object4 as ScrollRect;
        // The world's curve is switched off while the page is open, and OnCloseData sets it back
        // to 1.
        Shader.Globals.SetFloat(CurvedWorld.Blend, 0);

        mLightEffect = GetUIEffect(EUIEffectType.HeroSelectionLightEffect);
        mLightEffect?.AttachTo(mScript.rectLightEffectParent);
        // One layer above the parent, or layer 1 when there is none.
        FollowLayer((mParentView?.GetLayer() ?? 0) + 1);

        mScript.textHeroHpCalDesc.Value = LanMgr.Instance.GetText("hero_hp_value_per");
        mScript.textHeroAtkCalDesc.Value = LanMgr.Instance.GetText("hero_atk_value_per");
        mScript.textHeroStarDesc.Value = LanMgr.Instance.GetText("hero_star_desc");
        SetDetailsSwitch(false);
        // Put before ShowLookHero so that the page opens with the card list showing and the put-in
        // panel shut.
        SetPrepareSelect(false);
        ShowLookHero(cardsLater: true);

        // The level list is for practice without a login, so it is hidden and left unfilled for a
        // player who is logged in.
        UIUtils.SetActive(mScript.dropdownLevels, !IsLogin);
        if (!IsLogin)
        {
            InitLevelsDropDown();
        }

        AudioMgr.Instance.MusicMgr.PlayMusic(Table.Instance.GetGlobalInt(GlobalType.MainCityMusicId));
        // OnCloseData has to unregister the same callback with the same path, or currency changes
        // would go on reaching a closed page.
        GprotosyncAgent.RegisterUpdateCallBack(OnUpdateRoleCurrency, RecordPaths.Currency);
        UpdateMainInterfaceDragEnable(mDragEnable);
    }

    /// <summary>
    /// Returns the page to its starting state, since the same object can be opened again. With
    /// mCurLookHeroId at 0 and no card selected, nothing of the last visit is taken for current.
    /// </summary>
    protected override void OnCloseData()
    {
        GprotosyncAgent.UnregisterUpdateCallBack(OnUpdateRoleCurrency, RecordPaths.Currency);
        (mIsPrepareSelect, mIsLock, mDragEnable) = (false, false, true);
        (mCurLookHeroId, mCurSelectSkillCardId, mSkillCardSortIndex) = (0, NoCard, default);
        mCardsAfter = null;
        ReleaseCards();
        CloseTips();
        mModel.Release();
        mLightEffect?.Release();
        mLightEffect = null;
        mScript.textTips.Destory();
        Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
    }

    protected override void UpdateLayer()
    {
        SetChildLayer(mScript.modelParent.SceneObject, ModelLayer);
        SetChildLayer(mLightEffect?.GetObj(), LightLayer);
        SetChildLayer(mScript.dropdownLevels.SceneObject, TipsLayer);
        SetChildLayer(mScript.rectStarInfoTips.SceneObject, TipsLayer);
        SetChildLayer(mScript.rectSkillTips.SceneObject, TipsLayer);
        SetChildLayer(mScript.textTips.SceneObject, ToastLayer);
        // In put-in mode the card list is hidden, so its selected card is not brought up.
        if (!mIsPrepareSelect)
        {
            FindItem(mCurSelectSkillCardId)?.ShowUp();
        }
    }

    /// <summary>A tap beside the cards: it is reported, and drops the card selection before it acts.</summary>
    private void OnTap(string area, Action action)
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.PrepareBattle, area);
        CancelSelectSkillCardItem();
        action();
    }

    /// <summary>
    /// Listeners given an area go through OnTap. Those added without one, such as OnClickReturn,
    /// don't, and OnClickReturn relies on that: it still needs the selection to scroll to.
    /// </summary>
    private void Listen(Button button, string area, Action action) => Listen(button, () => OnTap(area, action));

    /// <summary>
    /// Tells the player why nothing happens as well as returning the answer, so call it in reply to
    /// a tap and not merely to read the state.
    /// </summary>
    private bool RequireUnlocked()
    {
        if (mIsLock)
        {
            UIUtils.CreateCommonTipsByLanId("team_in_matching_button_invalid");
        }

        return !mIsLock;
    }

    private void OnTagChange(EMainInterfaceTag tag)
    {
        if (tag == EMainInterfaceTag.HeroSelectionTag)
        {
            // Coming back to the tab shows the fighting hero again, whichever one was being looked
            // at before.
            Prepare.SetSelectHero(Prepare.GetFightHeroId());
            // A scroll still running would pull the list away from the top position set next.
            mScrollTween?.Kill();
            mScript.sv.VerticalNormalizedPosition = 1;
            return;
        }
        CloseTips();
        // Leaving the tab during put-in mode shuts the panel; otherwise the selected card is
        // passed on to OnSelectSkillCardItem.
        if (mIsPrepareSelect)
        {
            SetPrepareSelect(false);
        }
        else
        {
            OnSelectSkillCardItem(mCurSelectSkillCardId);
        }
    }

    // The search and the team's lock both report it, and whichever came last decides: a report of the state that the
    // page already shows changes nothing.
    private void OnUpdateTeamLockState(bool isLock)
    {
        if (isLock == mIsLock)
        {
            return;
        }

        mIsLock = isLock;
        UpdateInteractable();
        // The cards keep their own lock state, so each is told separately from the page's
        // controls.
        foreach (var item in AllItems)
        {
            item.UpdateTeamLockState(isLock);
        }
    }

    private void UpdateInteractable()
    {
        foreach (var toggle in GroupToggles)
        {
            // Switching groups needs all three: no lock, no swap under way, and a hero that the
            // player owns.
            toggle.Interactable = !mIsLock && !mIsPrepareSelect && Prepare.IsHeroObtain(mCurLookHeroId);
        }

        foreach (var button in (Button[])[mScript.btnNextHero, mScript.btnBeforeHero, mScript.btnHerosNode])
        {
            // The lock is left out on purpose of this condition: under it these buttons still take
            // taps, and RequireUnlocked answers with a message.
            button.Interactable = !mIsPrepareSelect;
        }
    }

    private void UpdateMainInterfaceDragEnable(bool enable)
    {
        mDragEnable = enable;
        // The scroll view can be reached once the resources are loaded; before that, only the
        // field is set.
        if (IsResLoadFinish())
        {
            mScript.sv.Enabled = enable;
        }
    }
}
