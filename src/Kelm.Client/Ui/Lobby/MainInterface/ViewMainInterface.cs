/*
 * Runs the lobby's shell from opening to closing and ties its parts to the game's events.
 * OnInstall maps each event to its handler, InitScript wires the buttons and the paging, and
 * OnCreateData creates the pages, resets what floats over them and turns to the battle page.
 * LateUpdate then makes any page that was held back. The current page is kept in mCurTag, which
 * the paging code changes and OnCloseData resets.
 */
using Proto.Storage;
using ChatType = ProtoComm.ChatType;

namespace Kelm.Game;

/// <summary>The lobby's shell: five pages side by side, with the top bar, the tabs and the matching strip over them.</summary>
public sealed partial class ViewMainInterface : ViewBase<ScriptMainInterface>
{
    /// <summary>Where the top bar and the tabs sort, above the pages.</summary>
    internal const int AbovePagesLayer = 10;

    private static PlayerSystem Player => PlayerSystem.Instance;
    private static EventMgr Events => EventMgr.Instance;

    public override void OnInstall()
    {
        (mAsyncLoadEnable, mLateUpdateEnable) = (false, true);
        mZCubage = 2000;
        OpensOn(EEventType.CreateMainInterface, EEventType.CloseMainInterface);
        Shows(EEventType.UpdateMatchingState, e => OnUpdateMatchingState(e.bool1, e.int1, e.int2));
        // Turns the page without sending UpdateMainInterfaceTagInfo or hiding the descriptions,
        // both of which the guide's event below does through OnTagsChange. Neither event asks
        // whether dragging is enabled.
        Shows(EEventType.JumpToMainInterfaceTags, e => ShowTag((EMainInterfaceTag)e.int1));
        Shows(EEventType.UpdateMainInterfaceTagForGuide, e => OnTagsChange((EMainInterfaceTag)e.int1));
        Shows(EEventType.UpdateMainInterfaceDragEnable, e => SetDragEnable(e.bool1));
        // Shows the mask with no description open; a press on it hides it again through
        // OnClickBtnMask.
        Shows(EEventType.CreateMainInterfaceMask, _ => UIUtils.SetActive(mScript.btnMask, true));
        Shows(EEventType.UpdateChatUnreadCount, _ => UpdateChatUnreadCount());
        Shows(EEventType.UpdateHeroLevelUp, e => UpdateRoleInfo(e.int1));
        Shows(EEventType.UpdateHeroExp, _ => UpdateRoleInfo());
        Shows(EEventType.UpdateCurrencyInfo, _ => UpdateCurrencyInfo());
        Shows(EEventType.CheckNewSkillCard, _ => UpdateBattleRedPoint());
        Shows(EEventType.UpdateSkillCardInfo, _ => UpdateBattleRedPoint());
        Shows(EEventType.UpdateSkillCardPiecesInfo, _ => UpdateBattleRedPoint());
        Shows(EEventType.UpdateScreenOrientation, _ => FitPages());
    }

    /// <summary>
    /// Runs each frame but returns at once unless pages wait. If they began waiting at 100 drawn
    /// frames, they are made once the count reaches 101.
    /// </summary>
    public override void LateUpdate() => CreateLaterPages();

    /// <summary>
    /// The first arm has no pattern of its own, so it is tested for every button type and keeps
    /// mScript from being read before the view has loaded.
    /// </summary>
    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType switch
        {
            _ when !IsResLoadFinish() => null,
            GuideButtonType.GuideButtonPrepareBattle => mScript.toggleBattle.SceneObject,
            GuideButtonType.GuideButtonSelectHero => mScript.toggleHero.SceneObject,
            _ => null,
        };

    protected override void InitScript()
    {
        ListenToPaging();
        Listen(mScript.btnGold, () => ToggleDescription(mScript.rectGoldDesc));
        Listen(mScript.btnDiamond, () => ToggleDescription(mScript.rectDiamondDesc));
        Listen(mScript.btnMask, OnClickBtnMask);
        Listen(mScript.btnCancelMatch, () => Player.MatchSystem?.CancelMatch());
        Monitor(mScript.rectMatchState.SceneObject).onDrag += (_, pointer) => OnDragRectMatchState(pointer);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Read before the battle page opens, which starts the search and takes the wish back.
        var isPlayingAgain = Player.BattleAgainSystem?.GetAutoMatch() == true;
        CreateTagsView();
        SetChildLayer(mScript.rectCanvasHigh, AbovePagesLayer);
        UIUtils.SetActive(mScript.rectMatchState, false);
        // Used here as a reset: it hides both descriptions along with the mask.
        OnClickBtnMask();
        UpdateChatUnreadCount();

        // Without a login the title stays hidden and the popups, level and wallet are skipped, yet
        // the battle page still opens.
        var isLogin = LoginSystem.Instance.IsLogin();
        mScript.rectTitle.SetActive(isLogin);
        if (isLogin)
        {
            OpenWaitingPopups(isPlayingAgain);
            if (Player.GetPlayerInfo()?.RoleInfo is null)
            {
                return;
            }

            UpdateRoleInfo();
            UpdateCurrencyInfo();
        }
        UpdateBattleRedPoint();
        OpenOnBattlePage();
    }

    // The shell sinks when a screen below it closes, and everything that sorts by itself has to sink with it.
    protected override void UpdateLayer()
    {
        SetChildLayer(mScript.rectCanvasHigh, AbovePagesLayer);
        RaiseMatchingStrip();
        foreach (var page in Pages)
        {
            // A page that is not made yet or not showing is passed over. One made later gets the
            // same layer from CreateLaterPages.
            if (UIMgr.Instance.GetView(page.View) is { } view && view.IsShowing())
            {
                view.FollowLayer(GetLayer() + 1);
            }
        }
    }

    protected override void OnCloseData()
    {
        // OnTagChange ignores the tag that is already current. Were BattleTag left here,
        // OpenOnBattlePage would return from it without sizing the tabs or turning to the page.
        mCurTag = EMainInterfaceTag.ShopTag;
        CloseTagsView();
        ReleaseMatchingEffect();
    }

    /// <param name="isPlayingAgain">
    /// The lobby is only passed through on the way to the next match: the day's gifts wait for the lobby after it.
    /// </param>
    private static void OpenWaitingPopups(bool isPlayingAgain)
    {
        // A missing system gives null, and null > 0 is false, so no popup opens.
        if (Player.TeamSystem?.GetAllInviteInfo().Count > 0)
        {
            Events.Dispatch(EEventType.CreateInviteInfo);
        }

        if (Player.TeamSystem?.GetAllApplyInfo().Count > 0)
        {
            Events.Dispatch(EEventType.CreateApplyInfo);
        }

        Player.WaitEventSystem?.DeQueueEvent(EViewType.ViewMainInterface);
        UnseenBattle.TellInLobby(Player.GetPlayerInfo());
        Player.QuestionnaireSystem?.UpdateSurveyId();
        if (Player.QuestionnaireSystem?.IsAutoOpenSurvey() == true)
        {
            Events.Dispatch(EEventType.CreateQuestionnaire);
        }

        if (!isPlayingAgain && Player.CumulativeLoginSystem?.IsHaveAwardCanGet(out _) == true)
        {
            Events.Dispatch(EEventType.CreateQuest);
        }
    }

    private void UpdateBattleRedPoint()
    {
        var newCards = Player.StorageSystem?.GetValue<NewSkillCardInfo>(PlayerStorageInfo.NewSkillCardIdFieldNumber);
        // No stored value counts as no new cards. Upgradable cards are counted only when this is
        // 0, since new cards come first.
        var newCount = newCards?.NewSkillCardId.Count ?? 0;
        UIUtils.ShowCount(mScript.battleRedPoint, mScript.textRedPoint, newCount);
        if (newCount > 0)
        {
            return;
        }

        // Set beforehand because the call is skipped when SkillCardSystem is null, and the out
        // value would then stay unassigned.
        var upgradable = 0;
        Player.SkillCardSystem?.IsAnySkillCardsCanUpgrade(out upgradable);
        UIUtils.ShowCount(mScript.battleGreenPoint, mScript.textGreenPoint, upgradable);
    }

    private void UpdateChatUnreadCount()
    {
        // At most one of the two points shows. With 3 unread and 1 of them private the green one
        // does; with 3 unread and none private the blue one does; with 0 unread neither does.
        var hasUnread = Player.ChatSystem?.GetAllUnreadCount() > 0;
        var hasPrivate = hasUnread && Player.ChatSystem?.GetUnreadCount(ChatType.Private) > 0;
        UIUtils.SetActive(mScript.chatGreenPoint, hasPrivate);
        UIUtils.SetActive(mScript.chatBluePoint, hasUnread && !hasPrivate);
    }
}
