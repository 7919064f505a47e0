namespace Kelm.Game;

/// <summary>One hero in the list. It can be pressed in every state, since any hero may be looked at.</summary>
public sealed class HeroItem : ItemBase<ScriptHeroItem>
{
    public void Init(HeroProp hero, EHeroSelectionType type, Action<int> onClick)
    {
        SetSprite(mScript.imgIcon, UIUtils.GetHeroCardIcon(hero.Icon));
        mScript.textName.Value = LanMgr.Instance.GetText(hero.NameTextId);
        mScript.objSelected.SetActive(type == EHeroSelectionType.Choosed);
        mScript.objNotObtain.SetActive(type == EHeroSelectionType.Disable);
        HeroRows.ShowRoleTag(mScript.imgTagArray, hero.HeroType);
        Listen(mScript.btnIcon, () => onClick(hero.HeroId));
    }

    public SceneObject GetSelectBtn() => mScript.btnIcon.SceneObject;
}
