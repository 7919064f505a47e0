/*
 * Fills one hero's entry on a profile with its icon and type, and opens that hero's details when
 * the entry is clicked.
 */
namespace Kelm.Game;

/// <summary>One of a player's favourite heroes.</summary>
public sealed class PlayerInfoCommonUseHeroItem : ItemBase<ScriptPlayerInfoCommonUseHeroItem>
{
    public void Init(HeroProp hero)
    {
        SetSprite(mScript.imageHeroIcon, UIUtils.GetHeroCardIcon(hero.Icon));
        SetSprite(mScript.imgHeroType, UIUtils.GetHeroTypeIcon(hero.HeroType));
        Listen(mScript.btnHero, () => AssetDetails.ShowHero(hero.HeroId));
    }
}
