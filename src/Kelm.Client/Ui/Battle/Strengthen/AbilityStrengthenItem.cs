/*
 * Shows one strengthening option in a normal and a large layout and reports when it is pressed or
 * chosen. Init wires the events and fills both layouts once, so a press only has to switch which
 * of them is visible.
 */
namespace Kelm.Game;

/// <summary>One way to strengthen a skill; it grows while pressed.</summary>
public sealed class AbilityStrengthenItem : ItemBase<ScriptAbilityStrengthenItem>
{
    /// <param name="onChosen">Is given the item's world position.</param>
    public void Init(StrengthenSkillProp option, Action<Vector3> onChosen, Action onPressed)
    {
        // The position is read at the click, so it is right even if the item has moved since Init.
        Listen(mScript.btnBg, () => onChosen(GetRect().Position));
        var monitor = Monitor(GetStrengthenBtn());
        monitor.onUp += (_, _) => SetLarge(false);
        monitor.onDown += (_, _) =>
        {
            // Called before this item grows, so whatever the callback does to the sizes, the
            // pressed one ends up large.
            onPressed();
            SetLarge(true);
        };
        InitShow(option);
        SetLarge(false);
    }

    public SceneObject GetStrengthenBtn() => mScript.btnBg.SceneObject;

    public void SetLarge(bool isLarge)
    {
        UIUtils.SetActive(mScript.rectNormal, !isLarge);
        UIUtils.SetActive(mScript.rectLarge, isLarge);
    }

    private void InitShow(StrengthenSkillProp option)
    {
        // Without a skill row the texts, icons and recommend mark are left untouched.
        if (Table.Instance.GetSkillProp(option.SkillId) is not { } skill)
        {
            SLogger.ErrorFormat("Skill is null, skillId = {0}", option.SkillId);
            return;
        }
        mScript.textNormal.Value = mScript.textLarge.Value = LanMgr.Instance.GetText(skill.NameTextId) ?? "";
        var icon = UIUtils.GetSkillStrengthenIcon(option.SkillId);
        SetSprite(mScript.imgNormal, icon);
        SetSprite(mScript.imgLarge, icon);
        UIUtils.SetActive(mScript.rectRecommend, option.IsRecommend == 1);
    }
}
