/*
 * Draws the hero being looked at, with its name, stars, model, passive skills and state marks, and
 * handles the arrows, the hero list and the tips. Prepare holds which hero is looked at, while
 * mCurLookHeroId holds the one the page last drew. StepHero changes the first, and the page
 * catches up when SelectNewHero reaches OnSelectHero, which calls ShowLookHero if the two differ.
 * ShowLookHero then draws the hero's details, its state and its cards, in that order.
 */
using static Kelm.Game.ClickAreaType;

namespace Kelm.Game;

// The hero on show, stepping to its neighbours, and its two tips.
public sealed partial class ViewHeroSelection
{
    private static readonly Vector2 SkillTipsOffset = new(48, -120);

    private readonly UIHeroModel mModel = new();
    /// <summary>
    /// Set by ShowLookHero and put back to 0 on closing. It can lag behind Prepare.GetLookHeroId()
    /// until OnSelectHero runs.
    /// </summary>
    private int mCurLookHeroId;

    private void ListenToHero()
    {
        Listen(mScript.btnNextHero, BtnHeroChange, () => StepHero(1));
        Listen(mScript.btnBeforeHero, BtnHeroChange, () => StepHero(-1));
        Listen(mScript.btnHerosNode, BtnHeroList, OnClickHerosNode);
        Listen(mScript.btnHeroProp, BtnHeroStory, () =>
            Events.Dispatch(EEventType.CreateHeroStory, Prepare.GetLookHeroId())
        );
        Listen(mScript.btnStarInfo, BtnHeroProp, () => ShowStarInfoTips(true));
        Listen(mScript.btnPassiveSkillOne, BtnHeroSkillIcon, () => ShowPassiveSkill(0, mScript.btnPassiveSkillOne));
        Listen(mScript.btnPassiveSkillTwo, BtnHeroSkillIcon, () => ShowPassiveSkill(1, mScript.btnPassiveSkillTwo));
        Listen(mScript.btnCloseHeroStarInfoTips, CloseTips);
        Listen(mScript.btnCloseSkillTips, CloseTips);
        // Sideways movement alone turns the model, at the speed set on the page's script.
        Monitor(mScript.objModelDrag).onDrag += (_, pointer) => mModel.Turn(pointer.Delta.X * mScript.turnSpeed);
    }

    /// <summary>
    /// A missing row is logged here, so callers just skip their drawing when they get null.
    /// </summary>
    private static HeroProp? FindHero(int heroId)
    {
        var hero = Table.Instance.GetHeroProp(heroId);
        if (hero is null)
        {
            SLogger.ErrorFormat("HeroProp is null, select heroId = {0}", heroId);
        }

        return hero;
    }

    /// <summary>
    /// Lights the first count images and hides the rest: a count of 3 shows indexes 0 to 2. A count
    /// beyond the list lights them all.
    /// </summary>
    private static void ShowStars(List<Image> lights, int count)
    {
        foreach (var (i, light) in lights.Index())
        {
            UIUtils.SetActive(light, i < count);
        }
    }

    private void OnSelectHero()
    {
        if (Prepare.GetLookHeroId() != mCurLookHeroId)
        {
            ShowLookHero();
        }
        else
        {
            // The same hero may have become the fighting one since it was drawn, so only its marks are drawn again.
            UpdateHeroState();
        }
    }

    /// <param name="cardsLater">Whether the cards wait for the lobby's first picture.</param>
    private void ShowLookHero(bool cardsLater = false)
    {
        // Set before anything is drawn, because UpdateHeroState compares this field with the
        // fighting hero and UpdateInteractable asks whether it is owned.
        mCurLookHeroId = Prepare.GetLookHeroId();
        if (mCurLookHeroId <= 0)
        {
            SLogger.Error("SelectHeroId is null, please check it in the PrepareBattleMgr");
        }
        else if (FindHero(mCurLookHeroId) is { } hero)
        {
            UpdateSelectHeroInfo(hero);
        }

        // Runs even when the hero's row is missing, so that the marks and buttons still match the
        // new id.
        UpdateHeroState();
        if (cardsLater)
        {
            UpdateSkillCardsAfterFirstPicture();
        }
        else
        {
            UpdateSkillCards();
        }
    }

    private void UpdateSelectHeroInfo(HeroProp hero)
    {
        mScript.textHeroName.Value = LanMgr.Instance.GetText(hero.NameTextId);
        mScript.textGetWay.Value = LanMgr.Instance.GetText(hero.GetWayTextId);
        ShowStars(mScript.heroHPLightList, hero.HpStarLevel);
        ShowStars(mScript.heroATKLightList, hero.AttackStarLevel);
        mModel.Show(hero.HeroId, mScript.modelParent, show => show.PrepareBattle);
        // A change of hero doesn't go through UpdateLayer, so the layer is applied here as well,
        // once the model has been shown.
        SetChildLayer(mScript.modelParent.SceneObject, ModelLayer);
        foreach (var (i, icon) in mScript.imgPassiveSkillList.Index())
        {
            // A hero with fewer passives than there are icons gets the spare ones cleared, or they
            // would keep the previous hero's pictures.
            SetSprite(icon, i < hero.SkillId.Count ? UIUtils.GetPassiveSkillIcon(hero.SkillId[i]) : null);
        }
    }

    private void UpdateHeroState()
    {
        var isFighting = mCurLookHeroId == Prepare.GetFightHeroId();
        // The fighting hero never counts as missing, so the state node shows one of two things:
        // that the hero fights, or, with the logo, that it isn't owned.
        var isMissing = !isFighting && !Prepare.IsHeroObtain(mCurLookHeroId);
        UIUtils.SetActive(mScript.rectHeroStateNode, isFighting || isMissing);
        UIUtils.SetActive(mScript.rectNotObtainLogo, isMissing);
        UpdateFastChangeHeroBtn();
        UpdateInteractable();
    }

    private void UpdateFastChangeHeroBtn()
    {
        var heroes = Prepare.GetHeroList();
        // There is no wrapping round, so the arrow that would lead past the end of the list is
        // hidden.
        UIUtils.SetActive(mScript.btnNextHero, Prepare.GetLookHeroId() != heroes.LastOrDefault());
        UIUtils.SetActive(mScript.btnBeforeHero, Prepare.GetLookHeroId() != heroes.FirstOrDefault());
    }

    private void StepHero(int step)
    {
        // The list pattern also turns away an empty list, for which the upper bound of the clamp
        // below would be -1 and Math.Clamp would throw.
        if (!RequireUnlocked() || Prepare.GetHeroList() is not [_, ..] heroes)
        {
            return;
        }

        var index = heroes.IndexOf(Prepare.GetLookHeroId());
        // The clamp keeps a step inside the list: with five heroes, a step of 1 from index 4 stays
        // at 4. A hero not in the list has index -1, and either step then leads to the first one.
        Prepare.SetSelectHero(heroes[Math.Clamp(index + step, 0, heroes.Count - 1)]);
        UpdateFastChangeHeroBtn();
        // Just the arrows are drawn at once; the rest of the page waits for SelectNewHero.
        Events.Dispatch(EEventType.UpdateSelectHero);
    }

    private void OnClickHerosNode()
    {
        if (RequireUnlocked())
        {
            Events.Dispatch(EEventType.CreateHeroList, mCurLookHeroId);
        }
    }

    private void ShowPassiveSkill(int index, Button button)
    {
        // Tapping an icon beyond the hero's passives does nothing, which matches the icons that
        // UpdateSelectHeroInfo clears.
        if (FindHero(Prepare.GetLookHeroId()) is not { } hero || index >= hero.SkillId.Count)
        {
            return;
        }

        var skillId = hero.SkillId[index];
        if (Table.Instance.GetSkillProp(skillId) is not { } skill)
        {
            SLogger.ErrorFormat("skill is null, skillID:{0}", skillId);
            return;
        }
        mScript.textSkillTipsSkillName.Value = LanMgr.Instance.GetText(skill.NameTextId);
        mScript.textSkillTipsSkillDesc.Value = LanMgr.Instance.GetText(skill.DesTextId);
        // A passive that always holds has no cooldown to tell of.
        mScript.textSkillTipsSkillCD.Value = SkillCardRows.CooldownText(skill);
        UIUtils.SetActive(mScript.textSkillTipsSkillCD, skill.Cooldown > 0);
        SetSprite(mScript.imageSkillTipsSkillIcon, UIUtils.GetPassiveSkillIcon(skillId));
        ShowSkillTips(button);
        // A normalized position of 1 is the top, so a new description starts at its first line
        // even if the last one was scrolled down.
        mScript.svContent.VerticalNormalizedPosition = 1;
    }

    /// <summary>Hangs the tip from a button, or puts it away.</summary>
    private void ShowSkillTips(Button? button)
    {
        UIUtils.SetActive(mScript.btnCloseSkillTips, button is not null);
        UIUtils.SetActive(mScript.rectSkillTips, button is not null);
        // The tip becomes a child of the tapped button, so one offset serves both passives. When
        // put away it goes back under its close button.
        mScript.rectSkillTips.SetParent((button ?? mScript.btnCloseSkillTips).Transform, keepWorld: false);
        mScript.rectSkillTips.AnchoredPosition = button is null ? Vector2.Zero : SkillTipsOffset;
    }

    private void ShowStarInfoTips(bool isShow)
    {
        UIUtils.SetActive(mScript.btnCloseHeroStarInfoTips, isShow);
        UIUtils.SetActive(mScript.rectStarInfoTips, isShow);
    }

    private void CloseTips()
    {
        ShowSkillTips(null);
        ShowStarInfoTips(false);
    }
}
