/*
 * Adds to the shared chest controls the rectangle that ViewChestAssetTips places and a colour for
 * each of four card qualities.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChestAssetTips"/>.</summary>
public sealed class ScriptChestAssetTips : ScriptChestContents
{
    public required RectTransform rectContent;
    public Color skillCardTypeGreen;
    public Color skillCardTypeBlue;
    public Color skillCardTypePurple;
    public Color skillCardTypeOrange;

    /// <summary>
    /// Gives null for a quality outside these four, so a caller must be ready for no colour.
    /// </summary>
    public override Color? ColorOf(SkillCardQuality quality) =>
        quality switch
        {
            SkillCardQuality.Green => skillCardTypeGreen,
            SkillCardQuality.Blue => skillCardTypeBlue,
            SkillCardQuality.Purple => skillCardTypePurple,
            SkillCardQuality.Orange => skillCardTypeOrange,
            _ => null,
        };
}
