/*
 * Holds one option's control references: a normal and a large version of rect, text and image,
 * which share one button and one rectRecommend.
 */
namespace Kelm.Game;

/// <summary>The controls of an <see cref="AbilityStrengthenItem"/>.</summary>
public sealed class ScriptAbilityStrengthenItem : ScriptBase
{
    public required Button btnBg;
    public required RectTransform rectNormal;
    public required RectTransform rectLarge;
    public required Text textNormal;
    public required Text textLarge;
    public required Image imgNormal;
    public required Image imgLarge;
    public required RectTransform rectRecommend;
}
