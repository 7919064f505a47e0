/*
 * Holds the parts of the large award card: its face, the info node that is shown apart from it,
 * and the level and progress of a card's pieces. ChestAwardPlayItem switches them by kind of
 * asset.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ChestAwardPlayItem"/>.</summary>
public sealed class ScriptChestAwardPlayItem : ScriptBase
{
    public required Image imgRays;
    public required Image imgQualityBg;
    public required Image imgQualityBtm;
    public required Image imgQualityBup;
    public required Image imgIcon;
    public required Image imgBg;
    public required SceneObject imgNew;
    public required SceneObject infoNode;
    /// <summary>
    /// Moved up or down by ShowAwardInfoNode to suit the kind of asset.
    /// </summary>
    public required RectTransform awardCountRect;
    public required Text awardCount;
    public required Text awardName;
    public required Text awardQuality;
    public required SceneObject tagNode;

    /// <summary>One for each card type, in the enumeration's order.</summary>
    public required List<SceneObject> tagList;
    public required Text textLevel;
    public required RectTransform rectCardPiecesNode;
    public required Text textCardPiecesNum;
    /// <summary>
    /// Both bars get the same fill, and one of them is shown, so the colour alone tells whether the
    /// card can be upgraded.
    /// </summary>
    public required Image imgCardPiecesProcessGreen;
    public required Image imgCardPiecesProcessBlue;
    public required SceneObject objLevelUpLogoGreen;
    public required SceneObject objLevelUpLogoBlue;
    public required SceneObject objMaxLv;
}
