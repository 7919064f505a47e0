using ProtoComm;

namespace Kelm.Game;

/// <summary>The result page of a ranked or tutorial battle: the own team, the rewards and the vote to play again.</summary>
public sealed partial class ViewSettlement : ViewBase<ScriptSettlement>
{
    private const float ModelDepth = 800;
    private const float OwnVoteMarkHeight = 100;
    private const float QuestDelay = 1;

    // The most that each figure's box shows; only a faulty settlement holds more.
    private const int MostTrophiesShown = 9999;
    private const int MostBonusShown = 99;
    private const int MostExperienceShown = 9999;

    private readonly List<ulong> mSelfTeamUidList = [];
    private readonly Dictionary<ulong, SettlementHeroItem> mSelfTeamHeroItemDic = [];
    private readonly List<ItemBase> mItems = [];
    private bool mIsVictory;
    private bool mIsWaitingForSettlement;
    private Vector2 mExitPosition;
    private string mGoldTemplateText = "";
    private Tween? mSequence;

    private static PlayerSystem Player => PlayerSystem.Instance;

    public override void OnInstall()
    {
        mAsyncLoadEnable = mMainCameraEnable = false;
        mZCubage = ModelDepth;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateSettlement, EEventType.CloseSettlement);
        Shows(EEventType.UpdateFriendApplyState, _ => UpdateFriendState());
    }

    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType == GuideButtonType.GuideButtonCloseView && IsResLoadFinish()
            ? mScript.btnExit.SceneObject
            : null;

    protected override void InitScript()
    {
        mExitPosition = mScript.btnExit.RectTransform.AnchoredPosition;
        mGoldTemplateText = mScript.textGoldAwardCount.Value;
        Listen(mScript.btnExtraRank, OnBtnTagClick);
        Listen(mScript.btnExtraRankTipsBg, () => UIUtils.SetActive(mScript.btnExtraRankTipsBg, false));
        Listen(mScript.btnExit, OnBtnExitClick);
        Listen(mScript.btnAgain, () => Vote(true));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        Shader.Globals.SetFloat(CurvedWorld.Blend, 0);
        var data = BattleSystem.Instance.SettlementDataSystem;
        var statistics = data?.GetBattleStatistics() ?? new();
        // A verdict that names no side shows neither result.
        var victory = data?.GetVictory();
        mIsVictory = victory == true;
        UIUtils.SetActive(mScript.btnExtraRankTipsBg, false);
        UIUtils.SetActive(mScript.rectResultVictory, victory == true);
        UIUtils.SetActive(mScript.rectResultFailed, victory == false);
        InitTeam(statistics);
        // The settlement comes over the game's link and the verdict over the battle's: on a bad link the player can be
        // here before it, and the page then fills in when it comes.
        var settlement = data?.GetRankSettlement();
        WaitForSettlement(settlement is null);
        if (settlement is not null)
        {
            EnterPlayerSettlement(settlement);
        }
        OnUpdateLastBattleInfo();

        // A vote that was complete already has left the battle, and taken this screen with it.
        if (!IsShowing())
        {
            return;
        }

        OpenVote();
        FitToGuide(GuideSystem.Instance.IsInGuide());
    }

    // The score under this screen closes after it has opened, and the screen moves down into its place: its heroes
    // must move with it, or they would stand over the next dialog.
    protected override void UpdateLayer()
    {
        foreach (var item in mSelfTeamHeroItemDic.Values)
        {
            item.SortAboveScreen();
        }
    }

    public override void Update()
    {
        if (
            mIsWaitingForSettlement && BattleSystem.Instance.SettlementDataSystem?.GetRankSettlement() is { } settlement
        )
        {
            WaitForSettlement(false);
            EnterPlayerSettlement(settlement);
        }
        UpdateCountDown();
    }

    protected override void OnCloseData()
    {
        // Left before the settlement came: what the battle earned still reaches the player's record, unseen here.
        if (mIsWaitingForSettlement)
        {
            SLogger.Error("RankSettlementData is null");
            mIsWaitingForSettlement = false;
        }
        CloseVote();
        mIsVictory = false;
        mSelfTeamUidList.Clear();
        mSelfTeamHeroItemDic.Clear();
        mItems.ReleaseAll();
        mScript.btnExit.RectTransform.AnchoredPosition = mExitPosition;
        Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
    }

    private static void OpenQuestProcess()
    {
        foreach (var quest in Player.QuestSystem?.GetQuestCacheInfos().ToList() ?? [])
        {
            EventMgr.Instance.Dispatch(EEventType.AddQuestDetailsItem, quest.questId, quest.curValue, quest.oldValue);
        }
    }

    private void WaitForSettlement(bool isWaiting)
    {
        mIsWaitingForSettlement = isWaiting;
        UIUtils.SetActive(mScript.rectSettlementAward, !isWaiting);
        UIUtils.SetActive(mScript.rectSettlementWaiting, isWaiting);
        if (isWaiting)
        {
            UIUtils.SetActive(mScript.btnExtraRank, false);
        }
    }

    private void EnterPlayerSettlement(RankSettlement settlement)
    {
        InitResult(settlement);
        foreach (var card in CardsShown(settlement))
        {
            Add<SettlementSkillItem>(ESubItemType.SettlementSkillItem, mScript.rectSkillNode)
                ?.InitShow(card.SkillCardId, card.RankExpChange);
        }
        InitRoleExp(settlement);
        InitAwards(settlement);
        mSequence?.Kill();
        mSequence = Tweens.DelayedCall(QuestDelay, OpenQuestProcess);
    }

    /// <summary>
    /// The cards that the player took into the battle, once each: a card that the tables do not know has nothing to
    /// draw, and the battle took no more than a card group holds.
    /// </summary>
    private static IEnumerable<RankSettlementSkillCard> CardsShown(RankSettlement settlement)
    {
        var known = settlement
            .SkillCard.Where(card => Table.Instance.GetSkillCardProp(card.SkillCardId) is not null)
            .DistinctBy(card => card.SkillCardId)
            .ToList();
        if (known.Count < settlement.SkillCard.Count)
        {
            ServerGate.Refuse("cards in a battle's settlement that the tables do not know or that repeat");
        }

        return known.Take((int)CommonDef_Hero.HeroGroupSkillCardCount);
    }

    private T? Add<T>(ESubItemType type, RectTransform parent)
        where T : ItemBase, new()
    {
        var item = CreateItem<T>(type, parent);
        if (item is not null)
        {
            mItems.Add(item);
        }

        return item;
    }

    private void InitResult(RankSettlement settlement)
    {
        mScript.textExtraRankTipsDesc.Value = LanMgr.Instance.GetText("settlement_extra_rank_exp_desc");
        mScript.textRankExp.Value = Amounts.Signed(settlement.AwardRankExp, MostTrophiesShown);
        UIUtils.SetActive(mScript.btnExtraRank, settlement.ExtraRankExp != 0);
        mScript.textExtraRankScore.Value = Amounts.Signed(settlement.ExtraRankExp, MostBonusShown);
    }

    private void InitTeam(BattleStatistics statistics)
    {
        var mirror = BattleSystem.Instance;
        if (mirror.GetBattleData() is not { } battle)
        {
            SLogger.Error("Settlement: Battle Data is null");
            return;
        }
        var mvpUid =
            IsOwn(TeamFlag.TeamBlue) ? statistics.BlueMvpUid
            : IsOwn(TeamFlag.TeamRed) ? statistics.RedMvpUid
            : 0;
        var team = battle
            .Fighters.Where(fighter => IsOwn((TeamFlag)fighter.TeamFlag))
            .DistinctBy(fighter => fighter.Uid)
            .OrderByDescending(fighter => fighter.Uid == Player.GetUID())
            .ToList();
        mSelfTeamUidList.AddRange(team.Select(fighter => fighter.Uid));
        foreach (var (idx, (fighter, parent)) in team.Zip(mScript.selfHeroItemParentList).Index())
        {
            if (Add<SettlementHeroItem>(ESubItemType.SettlementHeroItem, parent) is not { } item)
            {
                continue;
            }

            mSelfTeamHeroItemDic[fighter.Uid] = item;
            item.Init(idx, fighter, fighter.Uid == mvpUid, mIsVictory);
            item.SetBattleAgainStateNode(idx == 0 ? OwnVoteMarkHeight : 0);
        }

        bool IsOwn(TeamFlag flag) => mirror.IsSameFaction(BattleSystem.GetFactionType(flag));
    }

    private void InitRoleExp(RankSettlement settlement)
    {
        foreach (var change in settlement.RoleExpChange)
        {
            if (change.ChangeType == (int)RoleExpChangeType.Total)
            {
                mScript.textExp.Value = Amounts.Signed(change.RoleExp, MostExperienceShown);
            }
            else
            {
                Add<SettlementExpItem>(ESubItemType.SettlementExpItem, mScript.rectExpNode)
                    ?.UpdateShow(change, mIsVictory);
            }
        }
    }

    private void InitAwards(RankSettlement settlement)
    {
        // Without a gold award the line keeps the template's text, not that of an earlier opening.
        mScript.textGoldAwardCount.Value = mGoldTemplateText;
        if (Table.Instance.GetRankGradeProp(settlement.RankGradeId) is not { } grade)
        {
            SLogger.ErrorFormat("RankGradeProp is null, rankGradeId = {0}", settlement.RankGradeId);
            return;
        }
        foreach (var award in mIsVictory ? grade.VictoryAward : grade.FailureAward)
        {
            if (award is { AssetType: AssetType.Currency, AssetId: (int)CurrencyType.Gold })
            {
                mScript.textGoldAwardCount.Value = $"+{award.Count}";
            }
            else
            {
                AddAward(award.AssetType, award.AssetId, award.Count);
            }
        }
        AddAward(AssetType.Chest, settlement.AwardChestId, settlement.LoseTimes);
    }

    private void AddAward(AssetType type, int id, int count) =>
        Add<SettlementAwardItem>(ESubItemType.SettlementAwardItem, mScript.rectAwardContent)
            ?.Init(mIsVictory, type, id, count);

    private void FitToGuide(bool isInGuide)
    {
        UIUtils.SetActive(mScript.btnAgain, !isInGuide);
        UIUtils.SetActive(mScript.rectGoldNode, !isInGuide);
        UIUtils.SetActive(mScript.rectExpNode, !isInGuide);
        // The tutorial's battle has no vote to play again, so nobody is shown waiting for one.
        foreach (var item in mSelfTeamHeroItemDic.Values)
        {
            item.ShowBattleAgainState(!isInGuide);
        }
        if (!isInGuide)
        {
            return;
        }

        foreach (var item in mSelfTeamHeroItemDic.Values)
        {
            item.HideFriendRect();
        }

        var exit = mScript.btnExit.Transform;
        exit.LocalPosition = exit.LocalPosition with { X = 0 };
    }

    private void UpdateFriendState()
    {
        foreach (var item in mSelfTeamHeroItemDic.Values)
        {
            item.UpdateFriendState();
        }
    }

    private void OnBtnTagClick()
    {
        UIUtils.SetActive(mScript.rectExtraRankTips, true);
        UIUtils.SetActive(mScript.btnExtraRankTipsBg, true);
    }
}
