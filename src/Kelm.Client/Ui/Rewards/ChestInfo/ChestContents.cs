/*
 * Fills the controls that chest screens have in common from two table rows. A caller first gets
 * the chest's row from Find, which logs a missing one, then passes it to Show. Show follows the
 * row's card bag id to the groups and hands each visible slot to ShowGroup.
 */
namespace Kelm.Game;

/// <summary>Lists a chest's gold and card pieces, for its details and for its bubble.</summary>
public static class ChestContents
{
    public static ChestRankGradeProp? Find(int chestId, int rankGradeId)
    {
        var contents = Table.Instance.GetChestRankGradeProp(chestId, rankGradeId);
        if (contents is null)
        {
            SLogger.ErrorFormat(
                "ChestrankGradeProp is null, chestId = {0}, maxRankGradeId = {1}",
                chestId,
                rankGradeId
            );
        }

        return contents;
    }

    /// <summary>
    /// The caller must have checked the row for null. The owner is needed because sprites are set
    /// through it.
    /// </summary>
    public static void Show(UIPart owner, ScriptChestContents script, ChestRankGradeProp contents, int mostGroups)
    {
        script.textChestName.Value = LanMgr.Instance.GetText(contents.Name);
        script.textGlodNum.Value = $"{contents.MinGlodNum}-{contents.MaxGlodNum}";

        var bag = Table.Instance.GetSkillCardBagProp(contents.SkillCardBagId);
        if (bag is null)
        {
            SLogger.ErrorFormat("SkillCardBagProp is null, skillCardBagId = {0}", contents.SkillCardBagId);
        }
        else
        {
            script.textSkillCardTotalNum.Value = $"X{bag.TotalCardNum}";
        }

        // A missing bag counts as no groups, which hides the whole card node.
        var groups = bag?.SkillCards.Take(mostGroups).ToList() ?? [];
        UIUtils.SetActive(script.rectSkillCardsNode, groups.Count > 0);
        // Runs over the controls, not the groups, so that slots left from a fuller chest are
        // hidden. With four slots and two groups, slots 0 and 1 show and 2 and 3 go.
        for (var slot = 0; slot < script.rectSkillCardList.Count; slot++)
        {
            UIUtils.SetActive(script.rectSkillCardList[slot], slot < groups.Count);
            if (slot < groups.Count)
            {
                ShowGroup(owner, script, slot, groups[slot]);
            }
        }
    }

    private static void ShowGroup(UIPart owner, ScriptChestContents script, int slot, SkillCardSetGroup group)
    {
        // A quality without a key keeps the text that the slot already has.
        if (NameKeyOf(group.Quality) is { } key)
        {
            script.textSkillCardList[slot].Value = LanMgr.Instance.GetText(key);
        }

        if (script.ColorOf(group.Quality) is { } color)
        {
            script.textSkillCardList[slot].Color = color;
        }

        owner.SetSprite(script.imgSkillCardList[slot], UIUtils.GetSkillCardQuality(group.Quality));
        script.textSkillCardNumList[slot].Value = $"X{group.Num}";
    }

    private static string? NameKeyOf(SkillCardQuality quality) =>
        quality switch
        {
            SkillCardQuality.Green => "skill_card_type_green",
            SkillCardQuality.Blue => "skill_card_type_blue",
            SkillCardQuality.Purple => "skill_card_type_purple",
            SkillCardQuality.Orange => "skill_card_type_orange",
            _ => null,
        };
}
