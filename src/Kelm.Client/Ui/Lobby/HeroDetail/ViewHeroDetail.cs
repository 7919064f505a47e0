/*
 * Opens on an event whose int1 is the hero's id, and shows that hero's model, name, role, ratings
 * and passive skills. InitScript wires the controls, OnCreateData fills them, and the toggles then
 * switch the described skill through OnToggleSkill. mHero is the shared state: it is set on
 * opening, cleared on closing, and null when the id has no row.
 */
namespace Kelm.Game;

/// <summary>One hero at a glance: a model to turn, its role and ratings, and its two passive skills.</summary>
public sealed class ViewHeroDetail : ViewBase<ScriptHeroDetail>
{
    private const int ModelLayer = 1;

    private readonly UIHeroModel mModel = new();
    private HeroProp? mHero;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.BlurUIAndGameCamera);
        (mAsyncLoadEnable, mZCubage) = (false, 700);
        OpensOn(EEventType.CreateHeroDetail, EEventType.CloseHeroDetail);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.togSkillOne.ValueChanged, isOn => OnToggleSkill(0, isOn));
        Listen(mScript.togSkillTwo.ValueChanged, isOn => OnToggleSkill(1, isOn));
        // Only sideways movement turns the model: a drag of 10 units at a turnSpeed of 0.5 turns
        // it by 5 degrees.
        Monitor(mScript.rectModelNode.SceneObject).onDrag += (_, pointer) =>
            mModel.Turn(pointer.Delta.X * mScript.turnSpeed);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mHero = HeroRows.Find(e.int1);
        // With an unknown id nothing is filled in, and the toggles do nothing either, since
        // OnToggleSkill checks mHero too.
        if (mHero is null)
        {
            return;
        }

        mModel.Show(mHero.HeroId, mScript.modelParent, show => show.HeroDetail);
        // Comes after Show, so that the layer is set with the new model already requested under
        // modelParent.
        UpdateLayer();

        mScript.textHeroName.Value = LanMgr.Instance.GetText(mHero.NameTextId);
        HeroRows.ShowRoleTag(mScript.imgTagArray, mHero.HeroType);
        LightStars(mScript.heroHPLightList, mHero.HpStarLevel);
        LightStars(mScript.heroATKLightList, mHero.AttackStarLevel);
        // Zip stops at the shorter list, so spare icons keep their sprite and spare skills get no
        // icon.
        foreach (var (icon, skillId) in mScript.imgPassiveSkillList.Zip(mHero.SkillId))
        {
            SetSprite(icon, UIUtils.GetPassiveSkillIcon(skillId));
        }

        // Set silently and then handled by hand, so the first skill is filled in exactly once,
        // even if the toggle was already on and would have reported no change.
        mScript.togSkillOne.SetWithoutNotify(true);
        OnToggleSkill(0, isOn: true);
    }

    protected override void UpdateLayer() => SetChildLayer(mScript.modelParent.SceneObject, ModelLayer);

    protected override void OnCloseData()
    {
        mModel.Release();
        mHero = null;
    }

    private static void LightStars(List<Image> stars, int level)
    {
        foreach (var (i, star) in stars.Index())
        {
            // Level 3 lights the entries 0 to 2 and switches the rest off; level 0 lights none.
            UIUtils.SetActive(star, i < level);
        }
    }

    private void OnToggleSkill(int index, bool isOn)
    {
        // ValueChanged also fires for a toggle that goes off; only the one that goes on may fill
        // the texts.
        if (!isOn || mHero is null)
        {
            return;
        }

        // A hero with a single skill has no index 1: the second toggle then logs an error and the
        // first skill's description stays.
        if (index >= mHero.SkillId.Count)
        {
            SLogger.Error("HeroProp PassiveSkill Count less than zero.");
            return;
        }
        if (Table.Instance.GetSkillProp(mHero.SkillId[index]) is not { } skill)
        {
            SLogger.ErrorFormat("Skill is null, skillId = {0}", mHero.SkillId[index]);
            return;
        }
        if (skill.SkillShowPic.Length > 0)
        {
            SetSprite(mScript.imgSkillPic, $"/res/ui/icon/skill_hero_simple_pic/{skill.SkillShowPic}.png");
        }

        mScript.textSkillName.Value = LanMgr.Instance.GetText(skill.NameTextId);
        mScript.textHeroDesc.Value = LanMgr.Instance.GetText(skill.DesTextId);
    }
}
