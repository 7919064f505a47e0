/*
 * Holds the controls that CommonCardItem fills; the count node, the tag's background and the two
 * logos are also switched on and off to suit the asset.
 */
namespace Kelm.Game;

/// <summary>The controls of an asset's card.</summary>
public sealed class ScriptCommonCardItem : ScriptBase
{
    public required Button btnBg;
    public required Image imgQualityBg;
    public required Image imgIcon;
    public required Image imgQualityBtm;
    public required Image imgTagIcon;
    public required Image imgTagBg;
    public required RectTransform rectCountNode;
    public required Text textCount;
    public required RectTransform rectAlreadyGetLogo;
    public required RectTransform rectNewLogo;
}
