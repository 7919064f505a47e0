/*
 * Runs the lobby page where a match is started, for a signed-in player with her team or for a
 * guest who practises. OnInstall ties the page to its events and lets each area install its own,
 * and InitScript wires the buttons. On opening, OnCreateData places the page above its parent,
 * then fills it through ShowRecord or ShowPractice. Callbacks on paths of the player's record keep
 * parts of it current until OnCloseData removes them and releases the seats, chests and effects.
 * UpdateLayer sets the drawing order and has to run again whenever something is attached.
 */
using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

/// <summary>The lobby's battle page: the team on its stage, the button that starts a match, and the ways to all else.</summary>
public sealed partial class ViewPrepareBattle : ViewBase<ScriptPrepareBattle>
{
    // Above the page's own layer.
    internal const int StageLayer = 1;
    private const int ControlsLayer = 2;
    /// <summary>
    /// Above FingerLayer, so startMatchRect at 3 covers the controls at 2 but stays under the match
    /// button at 4.
    /// </summary>
    private const int MatchButtonLayer = 4;
    private const int FingerLayer = 3;

    private static PlayerSystem Player => PlayerSystem.Instance;
    /// <summary>
    /// Read afresh at each use and may be null, so callers test it before they rely on its parts.
    /// </summary>
    private static PlayerInfo? Record => Player.GetPlayerInfo();
    private static EventMgr Events => EventMgr.Instance;
    private static bool IsLogin => LoginSystem.Instance.IsLogin();

    /// <summary>
    /// A page can be showing while its resources still load; both must hold before its controls are
    /// used.
    /// </summary>
    private bool IsOpen => IsShowing() && IsResLoadFinish();

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Dependented, ESecondViewBGType.None);
        (mAsyncLoadEnable, mSetLayerEnable, mLateUpdateEnable) = (false, false, true);
        OpensOn(EEventType.CreatePrepareBattle, EEventType.ClosePrepareBattle);
        // The tab arrives as a plain number in int1 and is cast back to the enum.
        Shows(EEventType.UpdateMainInterfaceTagInfo, e => OnTagChanged((EMainInterfaceTag)e.int1));
        InstallEntries();
        InstallMatch();
        InstallTeam();
        InstallChests();
        InstallQuests();
    }

    /// <summary>
    /// For chests, para[0] is the key into mChestItems. An empty para, an unknown key or a page
    /// still loading gives null, so callers must be ready to find no button.
    /// </summary>
    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType switch
        {
            GuideButtonType.GuideButtonMatching when IsResLoadFinish() => mScript.btnMatch.SceneObject,
            GuideButtonType.GuideButtonChestDetail or GuideButtonType.GuideButtonOpenChest when para.Count > 0 =>
                mChestItems.GetValueOrDefault(para[0])?.GetClickBtn(),
            _ => null,
        };

    // The first chest has no side with room for the whole hand: the window's edge, the next slot, the mode button over
    // it and the tab bar under it. The hand comes down into the slot to its call to open, over the chest's own picture.
    public override SceneObject? GetGuideAim(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType == GuideButtonType.GuideButtonOpenChest && para.Count > 0
            ? mChestItems.GetValueOrDefault(para[0])?.GetOpenInfo()
            : null;

    protected override void InitScript()
    {
        Listen(mScript.btnMatch, OnClickBtnMatch);
        // Both buttons share one handler; the flag says whether the player becomes ready or
        // withdraws it.
        Listen(mScript.btnPrepare, () => OnClickPrepare(true));
        Listen(mScript.btnCancelPrepare, () => OnClickPrepare(false));
        Listen(mScript.btnInviteLeft, OnClickInvite);
        Listen(mScript.btnInviteRight, OnClickInvite);
        Listen(mScript.btnLeaveTeam, OnClickBtnLeaveTeam);
        Listen(mScript.btnActiveBox, OnClickBtnQuest);
        ListenToEntries();
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mParentView = e.object1 as ViewBase;
        mScript.Rect.SetParent(e.object2 as RectTransform, keepWorld: false);
        // One layer above the parent: a parent on layer 10 puts the page on 11. When object1 is no
        // view, the parent is null and the page gets 0 + 1 = 1.
        FollowLayer((mParentView?.GetLayer() ?? 0) + 1);
        // The match flags and the lock return to their starting values on each opening, so nothing
        // carries over from an earlier showing.
        mClickMatchEnable = true;
        mScript.rectBg.AnchoredPosition = Vector2.Zero;
        mIsSearchEnding = false;
        SetLock(false);

        // These areas need an account, so a guest sees none of them. Visibility is set both ways,
        // because the page may have been opened before in the other state.
        foreach (
            var signedInOnly in (Component[])
                [mScript.rectTop, mScript.rectTeamNode, mScript.rectChests, mScript.btnMode]
        )
        {
            UIUtils.SetActive(signedInOnly, IsLogin);
        }

        UIUtils.SetActive(mScript.rectPractice, !IsLogin);
        // Three cases: a guest gets practice, a player whose record has RoleInfo gets the full
        // page, and a signed-in player without it gets an error in the log. The last case returns
        // before any callback is registered or a match is asked for again.
        if (!IsLogin)
        {
            ShowPractice();
        }
        else if (Record?.RoleInfo is not null)
        {
            ShowRecord();
        }
        else
        {
            SLogger.Error("PlayerInfo is null");
            return;
        }

        // ShowRecord has already drawn these values once; the callbacks only handle later changes.
        // Each registration needs its twin in OnCloseData with the same method and path, or a
        // closed page would still be called.
        GprotosyncAgent.RegisterUpdateCallBack(UpdateRankGradeExp, RecordPaths.RankGrade);
        GprotosyncAgent.RegisterUpdateCallBack(UpdateOtherFunctionRedPoint, RecordPaths.Mails);
        // The server may rename the player at any time, not only in answer to her own request.
        GprotosyncAgent.RegisterUpdateCallBack(UpdateNickName, RecordPaths.Nickname);
        Events.Dispatch(EEventType.CreateTeamChatInfoTips, this, mScript.Rect);
        MatchAgainIfAsked();
        UpdateShowMatchBtnFinger();
        UpdateShowQuestBtnTips();
    }

    /// <summary>
    /// The constants are offsets within the page, so the order among its parts holds wherever
    /// FollowLayer puts the page.
    /// </summary>
    protected override void UpdateLayer()
    {
        SetChildLayer(mScript.rectTop.SceneObject, ControlsLayer);
        SetChildLayer(mScript.rectBottom.SceneObject, ControlsLayer);
        SetChildLayer(mScript.rectTeamNode.SceneObject, ControlsLayer);
        SetChildLayer(mScript.btnMatch.SceneObject, MatchButtonLayer);
        SetChildLayer(mScript.startMatchRect.SceneObject, FingerLayer);
        SetChildLayer(mScript.rectTeamEffectLeftNode.SceneObject, StageLayer);
        SetChildLayer(mScript.rectTeamEffectRightNode.SceneObject, StageLayer);
        SetChildLayer(mScript.rectPracticeModelNode.SceneObject, StageLayer);
        // Each seat puts its shadow at 0 and its hero at StageLayer, which keeps both under the
        // controls of the team node at 2.
        mTeamOwnerItem?.UpdateLayer();
        foreach (var seat in mTeamPlayerItems.Values)
        {
            seat.UpdateLayer();
        }
    }

    protected override void OnCloseData()
    {
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateRankGradeExp, RecordPaths.RankGrade);
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateOtherFunctionRedPoint, RecordPaths.Mails);
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateNickName, RecordPaths.Nickname);
        ReleaseTeam();
        // The condition holds for every chest, so none is left.
        mChestItems.ReleaseWhere(_ => true);
        mRankGradeAwardItem?.Release();
        mStartMatchEffect?.Release();
        (mRankGradeAwardItem, mStartMatchEffect) = (null, null);
    }

    private static void Trace(string area, string param = "") =>
        TraceEventMgr.Instance.TraceClickData(ClickPageType.MainInterface, area, param);

    /// <summary>
    /// Needs a record with RoleInfo, which OnCreateData checks first. UpdateNickName,
    /// UpdateOtherFunctionRedPoint and UpdateRankGradeExp also serve as record callbacks, so they
    /// must be able to run alone at any time.
    /// </summary>
    private void ShowRecord()
    {
        UpdateNickName();
        UpdatePortrait();
        UpdateTeamInfo();
        UpdateChestInfo();
        UpdateOtherFunctionRedPoint();
        UpdateQuestInfo();
        UpdateRankGradeExp();
        UpdateFriendApplyRedPoint();
        UpdateQuestionnaireRedPoint();
        ShowTeamEffects();
    }

    /// <summary>
    /// The guest's counterpart of ShowRecord: there is no team to leave, so only the match button's
    /// state and the hero are drawn.
    /// </summary>
    private void ShowPractice()
    {
        UIUtils.SetActive(mScript.btnLeaveTeam, false);
        UpdateBtnMatchState();
        UpdateHero();
    }

    /// <summary>
    /// Only a switch to the battle tab matters. It centres the background again and undoes the
    /// turns that drags gave the heroes.
    /// </summary>
    private void OnTagChanged(EMainInterfaceTag tag)
    {
        if (tag != EMainInterfaceTag.BattleTag)
        {
            return;
        }

        mScript.rectBg.AnchoredPosition = Vector2.Zero;
        mTeamOwnerItem?.ResetModelRot();
        foreach (var seat in mTeamPlayerItems.Values)
        {
            seat.ResetModelRot();
        }
    }

    /// <summary>
    /// Gives null when no effect could be had. The layers are set again after attaching, since the
    /// new effect was not there when UpdateLayer last ran.
    /// </summary>
    private UIEffect? AttachEffect(EUIEffectType type, RectTransform node)
    {
        var effect = GetUIEffect(type);
        effect?.AttachTo(node);
        UpdateLayer();
        return effect;
    }
}
