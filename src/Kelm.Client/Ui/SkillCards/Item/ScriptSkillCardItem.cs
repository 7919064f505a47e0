/*
 * Holds the controls and colours that SkillCardItem draws with, and no logic. Several controls are
 * alternatives for one place, such as the two select frames or the green and blue bars, and
 * SkillCardItem switches them together, so one should not be shown or hidden alone.
 */
namespace Kelm.Game;

/// <summary>The controls of a skill card.</summary>
public sealed class ScriptSkillCardItem : ScriptBase
{
    /// <summary>Holds all the rest, so that it can shake while a layout places the root.</summary>
    public required RectTransform rectBody;
    public required Button btnClickItem;
    public required Image imgQualityBg;
    public required Image imgQualityBtm;
    public required Image imgQualityBup;
    /// <summary>
    /// Frames a raised card that offers one button, and rectSelectFrame2 one that offers two.
    /// ChangeBtnState shows one of them at most.
    /// </summary>
    public required RectTransform rectSelectFrame1;
    public required RectTransform rectSelectFrame2;
    public required Image imgBg;
    public required RectTransform rectNewLogo;
    public required Image imgIcon;
    public required Button btnInfo;
    public required Button btnUse;
    public required Button btnUpgrade;
    public required Text textUpgrade;
    public required Text textUpgradeCostGoldNum;
    public required List<SceneObject> tagList;
    public required Text textLevel;
    public required SceneObject objLock;

    public required RectTransform rectCardPiecesNode;
    public required Text textCardPiecesNum;
    /// <summary>
    /// Seen when the pieces suffice for the next level; otherwise the blue one is. Both get the
    /// same fill.
    /// </summary>
    public required Image imgCardPiecesProcessGreen;
    public required Image imgCardPiecesProcessBlue;
    public required SceneObject objLevelUpLogoGreen;
    public required SceneObject objLevelUpLogoBlue;
    public required SceneObject objMaxLv;

    public required RectTransform rectRankScore;
    public required Text textCardCrown;
    public required Text textCardScore;
    public required Image imgCardScoreProcess;
    /// <summary>
    /// Catches clicks only while SetClickBtnRankScoreAction has set an action.
    /// </summary>
    public required Image imageRankScore;
    /// <summary>
    /// Its clicks are switched apart from those of imageRankScore, by SetButtonCrownTips.
    /// </summary>
    public required Graphic efrRankScore;
    public required Button btnRankScore;

    public required RectTransform rectDetailsNode;
    public required Text textSkillCardName;
    public required Text textHpValue;
    public required Text textAtkValue;

    public Color colorTextCostGlodEnough = Color.White;
    public Color colorTextCostGlodNotEnough = Color.FromRgb(0xFF0000);
}
