/*
 * Decides which buttons the detail screen offers and carries out their clicks. UpdateButtons runs
 * with each redraw of the card and sets what can be seen. A click then checks the state again,
 * since it may have changed since the drawing: first the team lock and matching, then level,
 * pieces and gold. Only then does the request go to PrepareBattleMgr, and the new level is drawn
 * when a SkillCardLevelUp event arrives.
 */
using static Kelm.Game.SkillCardRows;

namespace Kelm.Game;

// Using and upgrading the player's own card.
public sealed partial class ViewSkillCardDetail
{
    private static PlayerSystem Player => PlayerSystem.Instance;

    /// <summary>
    /// A team or match system that is null counts as not locked.
    /// </summary>
    private static bool IsLocked =>
        Player.TeamSystem?.GetTeamLockState() == true || Player.MatchSystem?.IsMatching == true;

    /// <summary>Upgrades are paid in gold only; any other price is logged.</summary>
    private static bool IsGold(SkillCardUpgradeCost cost, SkillCardUpgradeCostProp price)
    {
        if (price.AssetType != AssetType.Currency)
        {
            SLogger.ErrorFormat(
                "SkillCard Upgrade not support AssetType, CostId:{0}, AssetType:{1}",
                cost.CostId,
                price.AssetType
            );
        }
        else if (price.AssetId != (int)CurrencyType.Gold)
        {
            SLogger.ErrorFormat(
                "SkillCard Upgrade not support AssetType, CostId:{0}, AssetType:{1}, AssetId:{2}",
                cost.CostId,
                price.AssetType,
                price.AssetId
            );
        }
        else
        {
            return true;
        }

        return false;
    }

    /// <summary>
    /// Shows the tip itself when the gold falls short, so a caller only has to stop.
    /// </summary>
    private static bool CanPay(SkillCardUpgradeCostProp price)
    {
        if (Player.IsCurrencyEnough(CurrencyType.Gold, price.Count))
        {
            return true;
        }

        UIUtils.CreateCommonTipsByLanId("currency_jinbi_not_enough");
        return false;
    }

    private void UpdateButtons(SkillCardProp card)
    {
        var isOwn = mSkillCardDetailType == SkillCardDetailType.Self;
        UIUtils.SetActive(mScript.textGetWay, !isOwn);
        mScript.textGetWay.Value = LanMgr.Instance.GetText(card.ObtainWay);
        UIUtils.SetActive(
            mScript.btnUes,
            isOwn
                && Prepare.GetOwnedSkillCardsInfo()?.ContainsKey(card.Id) == true
                && Prepare.GetHeroUsedSkillCards()?.Contains(card.Id) != true
        );

        // No cost is looked up for a card that is only looked at, or at the top level.
        var cost = isOwn && Level < MaxLevel ? UpgradeCost(card.Id, Level) : null;
        // Comparing with a null cost gives false, so a missing cost hides the upgrade button just
        // as too few pieces do.
        var hasPieces = PiecesHeld(card.Id) >= cost?.CostPieceNum;
        UIUtils.SetActive(mScript.btnUpgrade, hasPieces);
        if (cost is null || !hasPieces)
        {
            return;
        }

        // The last gold price counts, and without one the button shows 0. Too little gold only
        // changes the colour; the button stays, and a click explains the refusal.
        var gold = cost.CostItems.LastOrDefault(price => IsGold(cost, price))?.Count ?? 0;
        mScript.textUpgradeCostGlod.Value = $"{gold}";
        mScript.textUpgradeCostGlod.Color = Player.IsCurrencyEnough(CurrencyType.Gold, gold)
            ? mScript.colorTextCostGlodEnough
            : mScript.colorTextCostGlodNotEnough;
    }

    private void OnClickUse()
    {
        // A locked team keeps the screen open, so the player can read the tip and try again.
        // Otherwise the screen closes after the callback.
        if (IsLocked)
        {
            UIUtils.CreateCommonTipsByLanId("skill_card_change_invalid_matching");
            return;
        }
        if (mSkillCardProp is { } card)
        {
            OnUseItemCB?.Invoke(card.Id);
        }

        OnClose();
    }

    private void OnClickUpgrade()
    {
        if (IsLocked)
        {
            UIUtils.CreateCommonTipsByLanId("skill_card_upgrade_invalid_matching");
        }
        else if (Level == MaxLevel)
        {
            UIUtils.CreateCommonTipsByLanId("skill_card_level_on_top");
        }
        else if (mSkillCardProp is { } card && UpgradeCost(card.Id, Level) is { } cost)
        {
            Upgrade(card.Id, cost);
        }
    }

    private static void Upgrade(int cardId, SkillCardUpgradeCost cost)
    {
        if (PiecesHeld(cardId) < cost.CostPieceNum)
        {
            // Pieces are checked before gold, so a player short of both sees this tip alone.
            UIUtils.CreateCommonTipsByLanId("skill_card_pieces_is_not_enough");
        }
        else if (cost.CostItems.All(price => IsGold(cost, price) && CanPay(price)))
        {
            Prepare.SendUpgradeSkillCardReq(cardId);
        }
    }
}
