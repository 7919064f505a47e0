/*
 * Turns the row, record and level set by UpdateItem into the face of the card. UpdateShow redraws
 * the whole face, while the smaller public methods let a screen refresh only the obtained state,
 * the pieces or the price. Two levels are in play: mSkillLv, which a screen may choose, drives the
 * level label, pieces and price, but the details use the level in the record. Keep them apart when
 * adding a value.
 */
namespace Kelm.Game;

public sealed partial class SkillCardItem
{
    /// <summary>
    /// Leaves alone the parts that UpdateObtainState switches, so a card that has just been
    /// unlocked needs that call too.
    /// </summary>
    public void UpdateShow()
    {
        var quality = mSkillCardProp.Quality;
        SetSprite(mScript.imgQualityBg, UIUtils.GetSkillCardQualityBg(quality));
        SetSprite(mScript.imgQualityBtm, UIUtils.GetSkillCardQualityBtm(quality));
        SetSprite(mScript.imgQualityBup, UIUtils.GetSkillCardQualityBup(quality));
        SetSprite(mScript.imgIcon, UIUtils.GetSkillCardIcon(mSkillCardProp.SkillId));
        SkillCardRows.ShowTypeTag(mScript.tagList, mSkillCardProp.Type);
        UpdateNewLogo();
        UpdateLevel();
        UpdateRankScore();
        UpdateUpgradeCostNum();
        mScript.objLock.SetActive(!IsUnlocked);
        UpdateDetails();
        // A redraw ends with the details closed; a screen that wants them open must open them
        // again afterwards.
        CloseDetails();
    }

    /// <summary>
    /// Also the way to bring back the pieces that ShowUp or StandAside has hidden, as it shows them
    /// again if the card is unlocked.
    /// </summary>
    public void UpdateObtainState()
    {
        foreach (
            var ownedOnly in (Component[])
                [mScript.rectRankScore, mScript.rectCardPiecesNode, mScript.imgBg, mScript.imgQualityBtm]
        )
        {
            UIUtils.SetActive(ownedOnly, IsUnlocked);
        }
    }

    /// <summary>
    /// With 30 pieces of 50 the text is 30/50 and the bar blue; from 50 pieces on the bar is green,
    /// and the text may read 60/50.
    /// </summary>
    public void UpdateSkillCardPiecesInfo(int piecesNum, int costTotal)
    {
        mScript.textCardPiecesNum.Value = $"{piecesNum}/{costTotal}";
        ShowPiecesBar(SkillCardRows.Share(piecesNum, costTotal), isEnough: piecesNum >= costTotal, isMax: false);
    }

    public void UpdateUpgradeCostNum()
    {
        var items = SkillCardRows.UpgradeCost(SkillCardId, mSkillLv)?.CostItems;
        // Takes the first price in any currency, and checks the player's purse for that same
        // currency.
        if (items?.FirstOrDefault(item => item.AssetType == AssetType.Currency) is not { } price)
        {
            return;
        }

        mScript.textUpgradeCostGoldNum.Value = $"{price.Count}";
        mScript.textUpgrade.Color = mScript.textUpgradeCostGoldNum.Color = PlayerSystem.Instance.IsCurrencyEnough(
            price.AssetId,
            price.Count
        )
            ? mScript.colorTextCostGlodEnough
            : mScript.colorTextCostGlodNotEnough;
    }

    private static string LevelColor(SkillCardQuality quality) =>
        quality switch
        {
            SkillCardQuality.White => "#fff6d5",
            SkillCardQuality.Green => "#b7ff50",
            SkillCardQuality.Blue => "#66fcfa",
            SkillCardQuality.Purple => "#ff77f1",
            SkillCardQuality.Orange => "#ffc446",
            _ => "#ffffff",
        };

    /// <summary>
    /// A part of a point counts as a whole one, so a value worth 2.1 points shows as 3. The cast
    /// keeps the fraction, which a division of whole numbers would drop before the rounding.
    /// </summary>
    private static string PointsRoundedUp(int units) => $"{Math.Ceiling((double)units / SkillCardRows.UnitsPerPoint)}";

    /// <summary>
    /// A missing SkillCardSystem counts as nothing new.
    /// </summary>
    private void UpdateNewLogo() =>
        UIUtils.SetActive(
            mScript.rectNewLogo,
            PlayerSystem.Instance.SkillCardSystem?.IsNewLookedSkillCard(mSkillCardInfo.SkillCardId) == true
        );

    private void UpdateLevel()
    {
        mScript.textLevel.Value = $"lv{mSkillLv}";
        mScript.textLevel.Color = UIUtils.String2Color(LevelColor(mSkillCardProp.Quality));
        if (mSkillLv == SkillCardRows.MaxLevel)
        {
            // The top level has no next cost to measure against, so the bar is simply full.
            ShowPiecesBar(1, isEnough: false, isMax: true);
        }
        else if (SkillCardRows.UpgradeCost(SkillCardId, mSkillLv) is { } cost)
        {
            // The cost belongs to the drawn level, while the pieces are those the player holds
            // now.
            UpdateSkillCardPiecesInfo(SkillCardRows.PiecesHeld(SkillCardId), cost.CostPieceNum);
        }
    }

    /// <summary>
    /// Knows three states. Enough pieces show the green bar and logo, too few the blue ones. At the
    /// top level the blue bar stays without a logo, and the max sign replaces the count. Callers do
    /// not set both flags at once.
    /// </summary>
    private void ShowPiecesBar(float fill, bool isEnough, bool isMax)
    {
        UIUtils.SetActive(mScript.textCardPiecesNum, !isMax);
        mScript.objMaxLv.SetActive(isMax);
        mScript.objLevelUpLogoGreen.SetActive(isEnough);
        mScript.objLevelUpLogoBlue.SetActive(!isEnough && !isMax);
        UIUtils.SetActive(mScript.imgCardPiecesProcessGreen, isEnough);
        UIUtils.SetActive(mScript.imgCardPiecesProcessBlue, !isEnough);
        mScript.imgCardPiecesProcessGreen.FillAmount = mScript.imgCardPiecesProcessBlue.FillAmount = fill;
    }

    // The grade is the best ever reached; the bar measures the present score against the grade after that.
    private void UpdateRankScore()
    {
        var grade = Table.Instance.GetSkillCardRankGrade(mSkillCardInfo.MaxRankGradeExp, out var nextRankScore);
        // A grade below 1 is written as 1.
        mScript.textCardCrown.Value = $"{Math.Max(grade, 1)}";
        mScript.imgCardScoreProcess.FillAmount = SkillCardRows.Share(mSkillCardInfo.CurRankGradeExp, nextRankScore);
        mScript.textCardScore.Value = $"{mSkillCardInfo.CurRankGradeExp}";
    }

    /// <summary>
    /// Looks up both rows before writing, so if either is missing the name, health and attack all
    /// stay as they were. The level is the record's, so drawing another level through UpdateItem
    /// does not change these values.
    /// </summary>
    private void UpdateDetails()
    {
        if (Table.Instance.GetSkillCardLevel(SkillCardId, mSkillCardInfo.Level) is not { } level)
        {
            SLogger.ErrorFormat(
                "SkillCardLevel is null, skillCardId = {0}, level = {1}",
                SkillCardId,
                mSkillCardInfo.Level
            );
            return;
        }
        if (Table.Instance.GetSkillProp(mSkillCardProp.SkillId) is not { } skill)
        {
            SLogger.ErrorFormat("SkillProp is null, skillId = {0}", mSkillCardProp.SkillId);
            return;
        }
        mScript.textSkillCardName.Value = LanMgr.Instance.GetText(skill.NameTextId);
        mScript.textHpValue.Value = PointsRoundedUp(level.Health);
        mScript.textAtkValue.Value = PointsRoundedUp(level.Attack);
    }
}
