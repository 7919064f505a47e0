/*
 * Holds the two images and the button that PlayerInfoCommonUseHeroItem fills and listens to.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="PlayerInfoCommonUseHeroItem"/>.</summary>
public sealed class ScriptPlayerInfoCommonUseHeroItem : ScriptBase
{
    public required Image imageHeroIcon;
    public required Button btnHero;
    public required Image imgHeroType;
}
