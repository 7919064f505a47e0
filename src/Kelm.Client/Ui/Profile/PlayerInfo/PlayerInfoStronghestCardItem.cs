/*
 * Draws one card on a profile from two sources: the table row gives the icon, the quality
 * backgrounds and the type, while the player's own record gives the level, the crown and the
 * score. A click opens the card's details.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A card on a profile. Its crown follows the card's best score, its ring the current one.</summary>
public sealed class PlayerInfoStronghestCardItem : ItemBase<ScriptPlayerInfoStronghestCardItem>
{
    public void Init(SkillCardProp card, SkillCardInfo info)
    {
        SetSprite(mScript.imageIcon, UIUtils.GetSkillCardIcon(card.SkillId));
        SetSprite(mScript.imageBg, UIUtils.GetSkillCardNewQualityBg(card.Quality));
        SetSprite(mScript.imageLvBg, UIUtils.GetSkillCardNewQualityBup(card.Quality));
        SetSprite(mScript.imageLvBg2, UIUtils.GetSkillCardNewQualityBtm(card.Quality));
        SetSprite(mScript.imgSkillTag, UIUtils.GetSkillCardTypeIcon(card.Type));
        mScript.textLv.Value = LanMgr.Instance.Format("player_info_lv", info.Level);

        // One lookup on the best score yields both the crown grade and the next score to reach,
        // which the ring is measured against. A grade of 0 is shown as 1.
        var crown = Table.Instance.GetSkillCardRankGrade(info.MaxRankGradeExp, out var nextRankScore);
        mScript.textCrown.Value = $"{Math.Max(crown, 1)}";
        mScript.imageCrownProgress.FillAmount = ProgressBar.Share(info.CurRankGradeExp, nextRankScore);
        mScript.textCardScore.Value = Amounts.Of(info.CurRankGradeExp, int.MaxValue);
        Listen(mScript.btnShowDetailInfo, () => AssetDetails.ShowCard(card.Id, info));
    }
}
