namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewSettlement"/>.</summary>
public sealed class ScriptSettlement : ScriptViewBase
{
    /// <summary>The own hero's place first.</summary>
    public List<RectTransform> selfHeroItemParentList = [];
    public required RectTransform rectSkillNode;
    public required RectTransform rectResultVictory;
    public required RectTransform rectResultFailed;
    public required Text textRankExp;
    public required Button btnExtraRank;
    public required Text textExtraRankScore;
    public required RectTransform rectExtraRankTips;
    public required Button btnExtraRankTipsBg;
    public required Text textExtraRankTipsDesc;
    public required Button btnExit;
    public required RectTransform rectExpNode;
    public required Text textExp;
    public required RectTransform rectGoldNode;
    public required Text textGoldAwardCount;
    public required RectTransform rectAwardContent;
    public required Button btnAgain;
    public required RectTransform waitTeamerRect;
    public required RectTransform teamerCancledRect;
    public required RectTransform btnAgainDisableRect;
    public required Text countDownTime;

    /// <summary>What the battle earned: the trophies, the cards' scores, the experience and the rewards.</summary>
    public required RectTransform rectSettlementAward;

    /// <summary>Stands in the place of what the battle earned until that has come.</summary>
    public required RectTransform rectSettlementWaiting;
}
