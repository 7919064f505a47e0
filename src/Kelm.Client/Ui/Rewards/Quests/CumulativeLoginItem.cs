/*
 * Draws one login day and reports a click on its background or its card by calling back with the
 * day number. Init must come first, because it stores the day that UpdateGetLogo asks
 * CumulativeLoginSystem about. The item does not know whether it is the chosen day; its owner
 * tells it through UpdateChooseBg.
 */
namespace Kelm.Game;

/// <summary>One day of the login awards, with its main award. A click anywhere on it chooses the day.</summary>
public sealed class CumulativeLoginItem : ItemBase<ScriptCumulativeLoginItem>
{
    private int mDay;
    private ItemBase? mCardItem;

    public void Init(CumulativeLoginProp prop, Action<int> clickCallback)
    {
        mDay = prop.Day;
        Listen(mScript.btnNormalBg, () => clickCallback(mDay));
        mScript.textName.Value = LanMgr.Instance.GetText(prop.Name);

        // A score of 20 reads "+20". Without a score award the text is a bare "+" and
        // rectQuestScore is switched off.
        var score = prop.OtherAwards.FirstOrDefault(award => award.AssetType == AssetType.QuestScore);
        UIUtils.SetActive(mScript.rectQuestScore, score is not null);
        mScript.textQuestScore.Value = $"+{score?.Count}";

        if (prop.MainAward is { AssetType: AssetType.Hero or AssetType.SkillCardPieces } main)
        {
            // The card takes clicks of its own, so it gets a callback that ignores the card's
            // arguments and chooses the day as the background does.
            mCardItem = AssetCards.Fill(mViewBase, mScript.rectCardNode, main.AssetType, main.AssetId, 0, (_, _, _) =>
                clickCallback(mDay)
            );
        }
        else
        {
            SLogger.ErrorFormat("CumulativeLoginAwardType is not support {0}", prop.MainAward?.AssetType ?? default);
        }
    }

    public void UpdateGetLogo()
    {
        var isClaimed = PlayerSystem.Instance.CumulativeLoginSystem?.IsDayGetAward(mDay) == true;
        UIUtils.SetActive(mScript.rectComplete, isClaimed);
        mScript.textName.Color = UIUtils.String2Color(isClaimed ? "#dbdcdd" : "#ffffff");
    }

    public void UpdateChooseBg(bool isShowChooseBg) => UIUtils.SetActive(mScript.rectChooseBg, isShowChooseBg);

    /// <summary>
    /// No card exists when the main award was missing or of another type.
    /// </summary>
    protected override void OnRelease() => mCardItem?.Release();
}
