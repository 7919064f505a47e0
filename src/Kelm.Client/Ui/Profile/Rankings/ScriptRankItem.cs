/*
 * Holds the references that RankItem fills: the owned and not-owned areas, the four backgrounds,
 * images for the top three places with a text for the rest, and the portrait, name, score and
 * detail button.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="RankItem"/>.</summary>
public sealed class ScriptRankItem : ScriptBase
{
    public required RectTransform rectOwned;
    public required RectTransform rectNotOwned;
    public required RectTransform rectBlueBg;
    public required RectTransform rectGreyBg;
    public required RectTransform rectSelfBg;
    public required RectTransform rectBtmSelfBg;
    public required Text textRankIndex;
    public required Image imgRankIndexFirst;
    public required Image imgRankIndexSecond;
    public required Image imgRankIndexThird;
    public required Image imgPortrait;
    public required Text textNickname;
    public required Text textScore;
    public required Button btnDetail;
}
