/*
 * Checks the picture paths that UIUtils builds from table rows: a row whose picture name is empty
 * still gives its folder and ".png", while an id without a row gives an empty string. The test
 * blanks the names in the rows of the shared Table.Instance, asks UIUtils for the paths by id, and
 * puts the names back in a finally block, because the rows are changed in place.
 */
using Kelm.Data;
using RES;

namespace Kelm.Client.Tests;

public sealed class IconPathTests : IDisposable
{
    private readonly UiStage mStage = new();

    private static Table Tables => Table.Instance;

    [Fact]
    public void A_row_with_an_empty_picture_name_still_names_its_folder_and_only_a_missing_row_names_nothing()
    {
        var grade = Tables.m_RankGradeProp.Values.First();
        var portrait = Tables.m_RolePortraitProp.Values.First();
        var level = Tables.GetLevels()[0];
        var currency = Tables.m_CurrencyProp.Values.First();
        var skill = Tables.m_SkillCardProp.Values.SelectMany(card => card.StrengthenSkills).First().SkillId;
        // The strengthen icon's name sits on the sub-skill of the skill's first stage. A missing
        // skill falls back to id 0, and IsType then fails here if no such row comes back.
        var stage = Assert.IsType<SubSkillProp>(
            Tables.GetSubSkillProp(Tables.GetSkillProp(skill)?.MultiStageSkillArray[0].SkillId ?? 0)
        );
        // Taken before the try, so the finally block can restore the names even when the assertion
        // fails.
        var names = (grade.Icon, portrait.PortraitPath, level.MapIconBig, currency.Icon, stage.StrengthenIcon);
        try
        {
            (grade.Icon, portrait.PortraitPath, level.MapIconBig, currency.Icon, stage.StrengthenIcon) = (
                "",
                "",
                "",
                "",
                ""
            );

            // The two lists match by position. The currency is asked for twice, as a small icon
            // and as a card icon; the last three entries are the lookups that must find nothing.
            Assert.Equal(
                [
                    "/res/ui/icon/rank_grade/.png",
                    "/res/ui/icon/portrait/.png",
                    "/res/ui/icon/map_icon_big/.png",
                    "/res/ui/icon/currency_small/.png",
                    "/res/ui/icon/skill_cards/.png",
                    "/res/ui/icon/skill_strengthen/.png",
                    "",
                    "",
                    "",
                ],
                [
                    UIUtils.GetRankGradeIcon(grade.RankGradeId),
                    UIUtils.GetPortraitPath(portrait.PortraitId),
                    UIUtils.GetMapIconBig(level.Id),
                    UIUtils.GetCurrencySmallIcon((int)currency.Type),
                    UIUtils.GetCurrencyCardIcon((int)currency.Type),
                    UIUtils.GetSkillStrengthenIcon(skill),
                    UIUtils.GetRankGradeIcon(-1),
                    UIUtils.GetMapIconBig(-1),
                    UIUtils.GetHeroIcon(""),
                ]
            );
        }
        finally
        {
            (grade.Icon, portrait.PortraitPath, level.MapIconBig, currency.Icon, stage.StrengthenIcon) = names;
        }
    }

    public void Dispose() => mStage.Dispose();
}
