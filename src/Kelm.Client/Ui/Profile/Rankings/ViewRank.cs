/*
 * Runs two leaderboards, one for players and one for the chosen card, with the player's own row at
 * the bottom. ChangeTo switches the board: it clears the list, asks for the own rank and requests
 * the first page. Reaching the bottom of a list requests the next page, and answers come back as
 * events that OnAddRankInfos checks against the current board before adding rows. mRankType and
 * the chosen card decide which list and sub-type are in play, so they must be set before a query.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The leaderboards, of players and of each card's users, fetched a page at a time above the player's own row.</summary>
public sealed partial class ViewRank : ViewBase<ScriptRank>
{
    private RankList? mPlayerRanks;
    private RankList? mSkillCardRanks;
    /// <summary>
    /// Built by UpdateSelfInfo without a place, which OnUpdateMyRank fills in when the answer
    /// arrives.
    /// </summary>
    private RankInfo? mSelfRankInfo;
    private RankItem? mSelfRankItem;
    private RankType mRankType;
    /// <summary>
    /// True while the rows up to the player's own are being fetched, so that their arrival resumes
    /// the scroll.
    /// </summary>
    private bool mIsTurnToSelfInfo;

    private static PlayerSystem Player => PlayerSystem.Instance;

    private RankList? ShownList => mRankType == RankType.SkillCardRankExp ? mSkillCardRanks : mPlayerRanks;
    /// <summary>
    /// The card's id on the card board and 0 on the player board. Queries send it, and arriving
    /// rows must match it.
    /// </summary>
    private int SubType => mRankType == RankType.SkillCardRankExp ? mCurSkillCardId : 0;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.BlurUIAndGameCamera);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateRank, EEventType.CloseRank);
        Shows(EEventType.AddPlayerRankInfos, e => OnAddRankInfos(RankType.PlayerRankExp, e.object1 as List<RankInfo>));
        Shows(EEventType.AddSkillCardRankInfos, e =>
            OnAddRankInfos(RankType.SkillCardRankExp, e.object1 as List<RankInfo>)
        );
        // An empty list adds no rows, but still runs RankList.Add, which switches the no-data tip.
        Shows(EEventType.CleanUpRankItem, e => OnAddRankInfos((RankType)e.int1, []));
        Shows(EEventType.UpdateMyRank, e => OnUpdateMyRank(e.int1));
    }

    protected override void InitScript()
    {
        var script = mScript;
        mPlayerRanks = new(this, script.svPlayerRank, script.rectNoPlayerRankDataTips);
        mSkillCardRanks = new(this, script.svSkillCardRank, script.rectNoSkillCardRankDataTips);
        Listen(script.btnClose, OnClose);
        Listen(script.btnSelfInfo, TurnToSelfInfo);
        Listen(script.togPlayerRank.ValueChanged, isOn =>
            OnToggle(isOn, RankType.PlayerRankExp, ClickAreaType.BtnRankHeroTab)
        );
        Listen(script.togSkillCardRank.ValueChanged, isOn =>
            OnToggle(isOn, RankType.SkillCardRankExp, ClickAreaType.BtnRankCardTab)
        );
        script.scrollCtrlRect.RegisterTurnEvent(ScrollTurnCtrlLogic);
        script.svPlayerRank.RegistBottomEvent(QueryNextPage);
        script.svSkillCardRank.RegistBottomEvent(QueryNextPage);
        // These three registrations are taken back by passing null, so the controls do not keep
        // calling a released view.
        AtRelease(() =>
        {
            script.scrollCtrlRect.RegisterTurnEvent(null);
            script.svPlayerRank.RegistBottomEvent(null);
            script.svSkillCardRank.RegistBottomEvent(null);
        });
    }

    protected override void OnCreateData(CoreEvent e)
    {
        InitSkillCards();
        if (mScript.togPlayerRank.IsOn)
        {
            ChangeTo(RankType.PlayerRankExp);
        }
        else
        {
            // Switching the tab on leads to ChangeTo through ValueChanged and OnToggle. A tab that
            // is on already has no change to report, hence the direct call above.
            mScript.togPlayerRank.IsOn = true;
        }
    }

    /// <summary>
    /// Resetting the type to Invalid lets the next opening choose a tab without OnToggle taking it
    /// for a repeat, and makes OnAddRankInfos drop pages of either board that arrive after the
    /// close.
    /// </summary>
    protected override void OnCloseData()
    {
        mPlayerRanks?.Clear();
        mSkillCardRanks?.Clear();
        ReleaseSkillCards();
        mSelfRankItem?.Release();
        (mSelfRankItem, mSelfRankInfo, mRankType) = (null, null, RankType.Invalid);
    }

    private static Color TabColor(bool isOn) => UIUtils.String2Color(isOn ? "#595a72" : "#f1f2ff");

    private void OnToggle(bool isOn, RankType type, string clickArea)
    {
        // The tab being switched off reports as well and is ignored, as is the tab whose board is
        // already shown.
        if (!isOn || type == mRankType)
        {
            return;
        }

        TraceEventMgr.Instance.TraceClickData(ClickPageType.Rank, clickArea);
        ChangeTo(type);
    }

    private void ChangeTo(RankType type)
    {
        var isPlayers = type == RankType.PlayerRankExp;
        (mRankType, mIsTurnToSelfInfo) = (type, false);
        (mScript.textTogPlayerRank.Color, mScript.textTogSkillCardRank.Color) = (
            TabColor(isPlayers),
            TabColor(!isPlayers)
        );
        UIUtils.SetActive(mScript.rectPlayerRank, isPlayers);
        UIUtils.SetActive(mScript.rectSkillCardRank, !isPlayers);
        // Emptied before the query, so that QueryNextPage asks from place 1. The type is set
        // above, since ShownList depends on it.
        ShownList?.Clear();
        UpdateSelfInfo();
        QueryNextPage();
    }

    private void QueryNextPage()
    {
        if (ShownList is { } list)
        {
            // Rows are taken to run from place 1 without gaps, so 40 loaded rows make 41 the next
            // place to ask for.
            Player.RankSystem?.QueryRankInfo((int)mRankType, SubType, list.Count + 1, RankSystem.PageSize);
        }
    }

    private void OnAddRankInfos(RankType type, List<RankInfo>? infos)
    {
        // An answer may come after the player has turned to another tab or card.
        if (
            infos is null
            || type != mRankType
            || infos.Exists(info => info.subType != SubType)
            || ShownList is not { } list
        )
        {
            return;
        }

        // Resuming only when rows were added stops an answer with nothing new from sending the
        // same request again and again.
        var countBefore = list.Count;
        list.Add(infos);
        if (mIsTurnToSelfInfo && list.Count > countBefore)
        {
            TurnToSelfInfo();
        }
    }

    private void UpdateSelfInfo()
    {
        var record = Player.GetPlayerInfo();
        // On the card board a missing card becomes NotOwned, so null can arise only on the player
        // board, from a missing record or missing rank data.
        var score =
            mRankType == RankType.SkillCardRankExp
                ? record?.HeroSystemInfo?.SkillCardInfoMap.GetValueOrDefault(SubType)?.CurRankGradeExp
                    ?? RankItem.NotOwned
                : record?.FightDataInfo?.RankGradeInfo?.CurRankGradeExp;
        if (score is null)
        {
            SLogger.Error("PlayerInfo.FightDataInfo.RankGradeInfo is null");
            return;
        }
        mSelfRankInfo = new(
            mRankType,
            SubType,
            new() { Key = Player.GetUID(), Score = score.Value },
            new() { PlayerInfo = record }
        );
        Player.RankSystem?.QueryMyRankReq((int)mRankType, SubType, Player.GetUID());
    }

    private void OnUpdateMyRank(int rank)
    {
        if (mSelfRankInfo is null)
        {
            return;
        }

        mSelfRankInfo.rankListInfo.RankIndex = rank;
        // Created on the first answer and then reused as the boards change, until the view closes.
        mSelfRankItem ??= CreateItem<RankItem>(ESubItemType.RankItem, mScript.rectBottom);
        mSelfRankItem?.UpdateRankInfo(mSelfRankInfo);
        mSelfRankItem?.UpdateBgShow(isSelfBtm: true, isSelf: false, isBlue: false);
    }

    /// <summary>Scrolls to the player's row, or fetches the rows up to it and comes back here when they arrive.</summary>
    private void TurnToSelfInfo()
    {
        // Until a first own rank has arrived there is no bottom row, and the click does nothing.
        if (mSelfRankItem is null || mSelfRankInfo?.rankListInfo is not { } self || ShownList is not { } list)
        {
            return;
        }

        // With 20 rows loaded and an own place of 57 the flag is set, and the request carries 21
        // and 57. A place below 1 is never above the count, so the flag stays off and the tip
        // appears.
        mIsTurnToSelfInfo = list.Count < self.RankIndex;
        if (self.RankIndex < 1)
        {
            UIUtils.CreateCommonTipsByLanId("rank_not_in_rank");
        }
        else if (mIsTurnToSelfInfo)
        {
            Player.RankSystem?.TurnToSelfInfo((int)mRankType, SubType, list.Count + 1, self.RankIndex);
        }
        else
        {
            list.ScrollTo(self.Key);
        }
    }
}
