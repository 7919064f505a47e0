/*
 * Shows one card in the rankings' strip and reports a click by the card's id. It does not decide
 * whether it is chosen: ViewRank does, and calls SetLogo to mark it.
 */
namespace Kelm.Game;

/// <summary>A card whose leaderboard can be chosen.</summary>
public sealed class RankSkillCardItem : ItemBase<ScriptRankSkillCardItem>
{
    private const float ChosenScale = 1.1f;

    public void Init(SkillCardProp card, Action<int> onClick)
    {
        SetSprite(mScript.imgQualityIcon, UIUtils.GetSkillCardQualityBg(card.Quality));
        SetSprite(mScript.imgIcon, UIUtils.GetSkillCardIcon(card.SkillId));
        SetSprite(mScript.imgTagBgIcon, UIUtils.GetSkillCardQualityBup(card.Quality));
        SetSprite(mScript.imgTagIcon, UIUtils.GetSkillCardTypeIcon(card.Type));
        Listen(mScript.btnbg, () => onClick(card.Id));
    }

    public void SetLogo(bool isShow)
    {
        UIUtils.SetActive(mScript.rectChooseLogo, isShow);
        // Enlarges the chosen card by a tenth and sets the others back to normal size.
        mScript.Rect.LocalScale = Vector3.One * (isShow ? ChosenScale : 1);
    }
}
