/*
 * Fills one large card from the tables for a currency or for skill card pieces. Show looks the
 * asset up, sets the face through ShowFace and, for pieces, the level and progress through
 * InitLevel. ShowAwardInfoNode is called after Show, because it relies on the kind of asset that
 * Show remembered. The card can be reused for one award after another, so each Show sets again
 * what the previous one may have changed.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The large card of one award: a currency, or pieces with their card's way to its next level.</summary>
public sealed class ChestAwardPlayItem : ItemBase<ScriptChestAwardPlayItem>
{
    /// <summary>
    /// The count sits lower for pieces, which leaves room for the progress node.
    /// </summary>
    private const float CurrencyCountY = -65;
    private const float PiecesCountY = -120;
    private const float RaysAlpha = 0.55f;

    /// <summary>
    /// Set by ShowFace and read by ShowAwardInfoNode, which decides from it on the progress node
    /// and the height of the count.
    /// </summary>
    private bool mIsPieces;

    /// <summary>False, and the card stays as it was, for an asset that it cannot show.</summary>
    public bool Show(AssetInfo asset)
    {
        var isShown = (AssetType)asset.AssetType switch
        {
            AssetType.Currency => UpdateCurrencyItem(asset.AssetId),
            AssetType.SkillCardPieces => UpdateSkillCardItem(asset.AssetId),
            _ => false,
        };
        if (isShown)
        {
            mScript.awardCount.Value = $"{asset.Count}";
        }

        return isShown;
    }

    /// <summary>The count, name and progress, which follow once the card has been revealed.</summary>
    public void ShowAwardInfoNode(bool enable)
    {
        UIUtils.SetActive(mScript.infoNode, enable);
        // The background and progress belong to pieces, so a currency keeps them hidden even when
        // the info node is shown.
        UIUtils.SetActive(mScript.imgBg, enable && mIsPieces);
        UIUtils.SetActive(mScript.rectCardPiecesNode, enable && mIsPieces);
        var count = mScript.awardCountRect;
        count.LocalPosition = count.LocalPosition with { Y = mIsPieces ? PiecesCountY : CurrencyCountY };
    }

    private static Color ColorOf(SkillCardQuality quality) =>
        UIUtils.String2Color(
            quality switch
            {
                SkillCardQuality.White => "#fff6d5",
                SkillCardQuality.Green => "#b7ff50",
                SkillCardQuality.Blue => "#66fcfa",
                SkillCardQuality.Purple => "#ff77f1",
                SkillCardQuality.Orange => "#ffc446",
                _ => "#ffffff",
            }
        );

    /// <summary>
    /// Goes from card and level to the level's row, and from that row's CostId to the cost; null,
    /// with an error logged, when either is missing.
    /// </summary>
    private static SkillCardUpgradeCost? GetSkillCardItemUpgradeCostInfo(SkillCardProp card, int level)
    {
        if (Table.Instance.GetSkillCardLevel(card.Id, level) is not { } row)
        {
            SLogger.ErrorFormat("skillCardLevel is null, skillCardId = {0}", card.Id);
            return null;
        }
        var cost = Table.Instance.GetSkillCardUpgradeCost(row.CostId);
        if (cost is null)
        {
            SLogger.ErrorFormat("skillCardCostProp is null, skillCardId = {0}", row.CostId);
        }

        return cost;
    }

    private bool UpdateCurrencyItem(int currencyId)
    {
        if (Table.Instance.GetCurrencyProp(currencyId) is not { } currency)
        {
            return false;
        }

        // A currency has no quality of its own and borrows the white look.
        ShowFace(isPieces: false, SkillCardQuality.White, UIUtils.GetCurrencyCardIcon(currencyId), isNew: false);
        mScript.awardName.Value = LanMgr.Instance.GetText(currency.NameTextId);
        mScript.awardQuality.Value = LanMgr.Instance.GetText("chest_currency_type");
        return true;
    }

    private bool UpdateSkillCardItem(int piecesId)
    {
        if (Table.Instance.GetSkillCardPiecesProp(piecesId) is not { } pieces)
        {
            return false;
        }

        // Both lookups come before any control is touched, which is what lets Show promise an
        // unchanged card when it returns false.
        if (Table.Instance.GetSkillCardProp(pieces.SkillCardId) is not { } card)
        {
            SLogger.ErrorFormat("skillPorp is null, id:{0}", piecesId);
            return false;
        }

        // Newness is asked by the id of the pieces, not by that of the card they belong to.
        var isNew = PlayerSystem.Instance.ChestAwardSystem?.IsNewCard(piecesId) == true;
        ShowFace(isPieces: true, card.Quality, UIUtils.GetSkillCardIcon(card.SkillId), isNew);
        mScript.awardQuality.Value = LanMgr.Instance.GetText($"chest_card_type{(int)card.Quality}");
        mScript.awardName.Value = LanMgr.Instance.GetText(Table.Instance.GetSkillProp(card.SkillId)?.NameTextId);
        // Card types count from 1 and the list from 0, so type 2 lights the tag at index 1 and
        // hides the others.
        for (var i = 0; i < mScript.tagList.Count; i++)
        {
            UIUtils.SetActive(mScript.tagList[i], i == (int)card.Type - 1);
        }

        InitLevel(card, PrepareBattleMgr.Instance.GetSkillCardInfo(card.Id).Level);
        return true;
    }

    private void ShowFace(bool isPieces, SkillCardQuality quality, string icon, bool isNew)
    {
        mIsPieces = isPieces;
        SetSprite(mScript.imgIcon, icon);
        SetSprite(mScript.imgQualityBg, UIUtils.GetSkillCardQualityBg(quality));
        SetSprite(mScript.imgQualityBtm, UIUtils.GetSkillCardQualityBtm(quality));
        SetSprite(mScript.imgQualityBup, UIUtils.GetSkillCardQualityBup(quality));
        UIUtils.SetActive(mScript.imgQualityBtm, isPieces);
        UIUtils.SetActive(mScript.tagNode, isPieces);
        UIUtils.SetActive(mScript.imgNew, isNew);
        // The level, the quality label and the rays share the quality's colour; the rays are made
        // translucent.
        mScript.textLevel.Color = mScript.awardQuality.Color = ColorOf(quality);
        mScript.imgRays.Color = ColorOf(quality) with { A = RaysAlpha };
    }

    private void InitLevel(SkillCardProp card, int level)
    {
        mScript.textLevel.Value = $"lv{level}";
        // Without a maximum in the table this compares with null, which is false, and the level is
        // treated as one that can still rise.
        if (level == Table.Instance.GetSkillCardOption(SkillCardOptionType.MaxLevel)?.Value)
        {
            ShowProgress(1, isMaxLevel: true, canUpgrade: false);
        }
        else if (GetSkillCardItemUpgradeCostInfo(card, level) is { CostPieceNum: var cost })
        {
            // No record of the pieces counts as owning none.
            var owned = PrepareBattleMgr.Instance.GetSkillCardPiecesInfo(card.CardPieceId)?.Count ?? 0;
            mScript.textCardPiecesNum.Value = $"{owned}/{cost}";
            // Owning exactly the cost is enough: 20 of 20 turns the bar green, 19 of 20 leaves it
            // blue.
            ShowProgress(ProgressBar.Share(owned, cost), isMaxLevel: false, canUpgrade: owned >= cost);
        }
    }

    private void ShowProgress(float share, bool isMaxLevel, bool canUpgrade)
    {
        UIUtils.SetActive(mScript.objMaxLv, isMaxLevel);
        UIUtils.SetActive(mScript.textCardPiecesNum, !isMaxLevel);
        UIUtils.SetActive(mScript.objLevelUpLogoGreen, canUpgrade);
        UIUtils.SetActive(mScript.objLevelUpLogoBlue, !canUpgrade && !isMaxLevel);
        UIUtils.SetActive(mScript.imgCardPiecesProcessGreen, canUpgrade);
        // The blue bar also serves the maximum level, where it is shown full and without either
        // upgrade logo.
        UIUtils.SetActive(mScript.imgCardPiecesProcessBlue, !canUpgrade);
        mScript.imgCardPiecesProcessGreen.FillAmount = mScript.imgCardPiecesProcessBlue.FillAmount = share;
    }
}
