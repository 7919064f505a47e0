/*
 * Fills a hero's card with the picture and role tag from the hero's row, and reports the hero's id
 * on a press. The row is checked only after the template has loaded, so a false result can leave
 * an item that already has its script.
 */
namespace Kelm.Game;

/// <summary>A hero's card with its role. Without a callback it lets touches through.</summary>
public sealed class CommonHeroItem : AssetItem<ScriptCommonHeroItem>
{
    public bool Init(ViewBase? view, Transform? parent, int heroId, Action<int>? clickCallback = null)
    {
        if (!InitScript(view, ESubItemType.CommonHeroItem, parent))
        {
            return false;
        }

        if (Table.Instance.GetHeroProp(heroId) is not { } hero)
        {
            SLogger.ErrorFormat("heroProp == null, heroId:{0}", heroId);
            return false;
        }
        SetSprite(mScript.imageIcon, UIUtils.GetHeroCardIcon(hero.Icon));
        HeroRows.ShowRoleTag(mScript.imgTagArray, hero.HeroType);
        Listen(mScript.btnClick, () => clickCallback?.Invoke(heroId));
        mScript.imageBtn.RaycastTarget = clickCallback is not null;
        return true;
    }
}
