/*
 * Draws the rank track from RankGradeSystem, creating the reward item at first need and reusing it
 * on later updates.
 */
namespace Kelm.Game;

// The short rank track: the grade, the way to the next reward, and the rewards that wait.
public sealed partial class ViewPrepareBattle
{
    private RankGradeAwardItem? mRankGradeAwardItem;

    private void UpdateRankGradeExp()
    {
        // Without the system or its info, the track keeps what it last showed.
        if (Player.RankGradeSystem is not { } road || road.RankGradeInfo() is not { } rank)
        {
            SLogger.Error("rankGradeInfo == null");
            return;
        }
        mScript.textCurRankGradeExp.Value = $"{rank.CurRankGradeExp}";
        mScript.sliderRankExp.Value = road.GetNextTargetProcess();
        SetSprite(mScript.imageRankGrade, UIUtils.GetRankGradeIcon(rank.MaxRankGradeId));

        mRankGradeAwardItem ??= CreateItem<RankGradeAwardItem>(ESubItemType.RankGradeAwardItem, mScript.rectNextTarget);
        // A target without a row passes null, which empties the reward's place.
        mRankGradeAwardItem?.UpdateItem(Table.Instance.GetRankExpProp(road.GetNextTargetExp()));

        var waiting = road.GetAwardCount();
        // None waiting shows objNormal and one or more shows objLight, never both.
        mScript.objNormal.SetActive(waiting < 1);
        mScript.objLight.SetActive(waiting > 0);
        UIUtils.ShowCount(mScript.objRed, mScript.textRedNum, waiting);
    }
}
