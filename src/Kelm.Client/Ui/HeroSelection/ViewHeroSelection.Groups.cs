/*
 * Switches and renames the card groups of the hero being looked at, and shows what the group's
 * cards add to health and attack. ListenToGroups sends taps on to Prepare, and the Update methods
 * draw the toggles, the name and the totals from its state and from the tables. The totals add up
 * the cards in mSelectSkillList, so that list has to be current before UpdateCardsGroupData runs.
 * Groups are numbered from one in the record, while the toggles are indexed from zero.
 */
using System.Globalization;

namespace Kelm.Game;

// The hero's three card groups: the one in use, its name and its totals.
public sealed partial class ViewHeroSelection
{
    private const int GroupNameLimit = 12;

    // A hero's percentages are in ten-thousandths.
    private const int WholeAttr = 10000;
    /// <summary>
    /// A hundred ten-thousandths make one percent, so a share of 1250 is shown as 12.5%.
    /// </summary>
    private const float AttrPerPercent = 100;

    private Toggle[] GroupToggles =>
        [mScript.toggleCardGroupOne, mScript.toggleCardGroupTwo, mScript.toggleCardGroupThree];

    private void ListenToGroups()
    {
        foreach (var (i, toggle) in GroupToggles.Index())
        {
            // The index starts at zero and group numbers at one: the second toggle, with i = 1,
            // asks for group 2.
            Listen(toggle.ValueChanged, isOn => OnClickCardGroup(i + 1, isOn));
        }

        Listen(mScript.btnChangeCardGroupName, ClickAreaType.BtnCardGroupRename, OnClickChangeCardGroupName);
        Listen(mScript.btnHelp, ClickAreaType.BtnCardPropHelp, () => UIUtils.CreateHelp("help_hero_select_desc"));
    }

    private static void OnClickChangeCardGroupName() =>
        UIUtils.CreateInputConfirmUI(
            "common_modify_card_group_name_tilte",
            "common_confirm",
            "common_cancle",
            ModifyCardGroupName,
            charsLimit: GroupNameLimit
        );

    private static void ModifyCardGroupName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            UIUtils.CreateCommonTipsByLanId("skill_card_group_name_is_null");
        }
        else
        {
            Prepare.ModifySkillCardGroupName(name);
        }
    }

    private static void ShowTotal(Text total, Text percent, HeroPropertyProp hero, AttrType type, long units)
    {
        // If the hero lists the type more than once, the last entry counts. If it is not listed,
        // the share is 0, and so are the total and the percentage.
        var share = hero.AttrArray.LastOrDefault(attr => attr.AttrType == type)?.BaseAttr ?? 0;
        // The cards' sum is in fractions of a point, so one division takes off both scales: cards
        // worth 80 points at a share of 1250 give 80 * 1250 / 10000 = 10.
        total.Value = $"{units * share / (WholeAttr * SkillCardRows.UnitsPerPoint)}";
        percent.Value = string.Create(CultureInfo.InvariantCulture, $"{share / AttrPerPercent:G7}%");
    }

    private void OnClickCardGroup(int groupIdx, bool isOn)
    {
        // A toggle also reports being switched off, and only the one switched on names the group
        // to change to.
        if (!isOn)
        {
            return;
        }

        OnTap(ClickAreaType.BtnCardGroupChange, () => Prepare.ChangeSkillCardGroupIdx(groupIdx));

        // The toggles follow the record, so that a refused switch leaves them right.
        UpdateUsedCardsGroupIdx();
    }

    /// <summary>
    /// Set without notifying, since a notification would come back through OnClickCardGroup as
    /// another tap. A group number with no toggle, such as 0, falls back to the first one.
    /// </summary>
    private void UpdateUsedCardsGroupIdx() =>
        (
            GroupToggles.ElementAtOrDefault(Prepare.GetUsedSkillCardGroupIdx() - 1) ?? mScript.toggleCardGroupOne
        ).SetWithoutNotify(true);

    private void UpdateCardGroupName()
    {
        var heroId = Prepare.GetLookHeroId();
        // A hero that the player doesn't own has no record to take a group name from, so the
        // default text is shown.
        if (Prepare.GetOwnedHeros()?.GetValueOrDefault(heroId) is not { } hero)
        {
            mScript.textCardGroupName.Value = LanMgr.Instance.GetText("skill_card_group_default_name");
        }
        else if (hero.SkillCardGroupInfoMap.GetValueOrDefault(hero.UsedSkillCardGroupIdx) is { } group)
        {
            mScript.textCardGroupName.Value =
                group.Name.Length > 0 ? group.Name : $"Group {hero.UsedSkillCardGroupIdx}";
        }
        else
        {
            SLogger.ErrorFormat(
                "skillCardGroupInfo is null, heroId = {0}, UsedSkillCardGroupIdx:{1}",
                heroId,
                hero.UsedSkillCardGroupIdx
            );
        }
    }

    private void UpdateCardsGroupData()
    {
        var heroId = Prepare.GetLookHeroId();
        if (HeroRows.Find(heroId) is null)
        {
            return;
        }

        if (Table.Instance.GetHeroPropertyProp(heroId) is not { } hero)
        {
            SLogger.ErrorFormat("heroPropertyProp is null, heroId = {0}", heroId);
            return;
        }
        // A card with no row for its level gives null here and adds 0 to both sums.
        var levels = mSelectSkillList.ConvertAll(id =>
            Table.Instance.GetSkillCardLevel(id, Prepare.GetSkillCardInfo(id).Level)
        );
        ShowTotal(
            mScript.textSkillGroupPropHp,
            mScript.textHeroHpPer,
            hero,
            AttrType.HealthPercent,
            levels.Sum(level => level?.Health ?? 0)
        );
        ShowTotal(
            mScript.textSkillGroupPropAtk,
            mScript.textHeroAtkPer,
            hero,
            AttrType.AttackPercent,
            levels.Sum(level => level?.Attack ?? 0)
        );
    }
}
