/*
 * Holds the card's images, its button, and the mark that SetLogo turns on for the chosen card.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="RankSkillCardItem"/>.</summary>
public sealed class ScriptRankSkillCardItem : ScriptBase
{
    public required RectTransform rectChooseLogo;
    public required Image imgQualityIcon;
    public required Image imgIcon;
    public required Image imgTagBgIcon;
    public required Image imgTagIcon;
    public required Button btnbg;
}
