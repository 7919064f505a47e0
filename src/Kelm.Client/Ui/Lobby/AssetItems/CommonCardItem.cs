/*
 * Shows one asset as a card with picture, quality frame, optional type tag and count. Init loads
 * the template, and UpdateShow picks the art by asset type, ending in Show, which sets the
 * sprites. Init also hides both logos, so SetNewLogo and SetMailStatus take effect only when
 * called after it.
 */
using MailStatus = ProtoComm.MailStatus;

namespace Kelm.Game;

/// <summary>A currency, hero, chest, skill card or its pieces as a small card with a count.</summary>
public sealed class CommonCardItem : AssetItem<ScriptCommonCardItem>
{
    /// <summary>False when the asset has no card; the caller then releases the item.</summary>
    /// <param name="clickCallback">Hears the asset's type and id, and the card's world x and y.</param>
    public bool Init(
        ViewBase? view,
        Transform? parent,
        AssetType assetType,
        int assetId,
        int count,
        Action<AssetType, int, float, float>? clickCallback = null
    )
    {
        // The order matters: UpdateShow writes to the script's controls, so it runs only once
        // InitScript has succeeded.
        if (!InitScript(view, ESubItemType.CommonCardItem, parent) || !UpdateShow(assetType, assetId))
        {
            return false;
        }

        UpdateCountNode(count != 0, count);
        SetNewLogo(false);
        UIUtils.SetActive(mScript.rectAlreadyGetLogo, false);
        // The position is read at the press and not here, so a card that was moved after Init
        // reports where it stands then.
        Listen(mScript.btnBg, () =>
            clickCallback?.Invoke(assetType, assetId, mScript.Rect.Position.X, mScript.Rect.Position.Y)
        );
        return true;
    }

    public void UpdateCountNode(bool isShow, int count = 0)
    {
        UIUtils.SetActive(mScript.rectCountNode, isShow);
        if (isShow)
        {
            // MostCount is 0 for an empty currency table, because Max over int? gives null for no
            // rows where Max over int would throw.
            mScript.textCount.Value = $"<size=50>x</size>{Amounts.Of(count, MostCount())}";
        }
    }

    // As much as the largest wallet holds: no grant of anything comes to more.
    private static int MostCount() => Table.Instance.m_CurrencyProp.Values.Max(row => (int?)row.MaxNumber) ?? 0;

    public void SetMailStatus(MailStatus mailStatus) =>
        UIUtils.SetActive(mScript.rectAlreadyGetLogo, mailStatus == MailStatus.Read);

    public void SetNewLogo(bool isShow) => UIUtils.SetActive(mScript.rectNewLogo, isShow);

    /// <summary>
    /// The chest's picture depends on the player's current rank grade. Without rank data the icon
    /// is null, yet Show still returns true and the card counts as made.
    /// </summary>
    private static string? ChestIcon(int chestId) =>
        PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo() is { } rank
            ? UIUtils.GetChestCardIcon(chestId, rank.CurRankGradeId)
            : null;

    /// <summary>
    /// False comes from a type that is not listed, or from a missing row of a skill card or its
    /// pieces. A currency, hero or chest gives true even when its icon is null.
    /// </summary>
    private bool UpdateShow(AssetType type, int id) =>
        type switch
        {
            AssetType.Currency => Show(UIUtils.GetCurrencyCardIcon(id)),
            AssetType.Hero => Show(UIUtils.GetHeroCardIcon(HeroRows.Find(id)?.Icon)),
            AssetType.Chest => Show(ChestIcon(id)),
            AssetType.SkillCard => ShowSkillCard(id),
            AssetType.SkillCardPieces => ShowPieces(id),
            _ => false,
        };

    /// <summary>
    /// Pieces look just like the whole card: the pieces' row leads to the skill card, whose icon,
    /// quality and type are shown.
    /// </summary>
    private bool ShowPieces(int piecesId)
    {
        if (Table.Instance.GetSkillCardPiecesProp(piecesId) is { } pieces)
        {
            return ShowSkillCard(pieces.SkillCardId);
        }

        SLogger.ErrorFormat("SkillCardPiecesProp is null, skillCardId = {0}", piecesId);
        return false;
    }

    private bool ShowSkillCard(int cardId)
    {
        if (Table.Instance.GetSkillCardProp(cardId) is { } card)
        {
            return Show(UIUtils.GetSkillCardIcon(card.SkillId), card.Quality, UIUtils.GetSkillCardTypeIcon(card.Type));
        }

        SLogger.ErrorFormat("SkillCardProp is null, skillCardId = {0}", cardId);
        return false;
    }

    /// <summary>
    /// Sets the frame and the tag on each call, so nothing of an earlier asset stays. Only skill
    /// cards pass a quality and a tag; the others get the white frame and no tag. The constant true
    /// lets the arms of UpdateShow return it directly.
    /// </summary>
    private bool Show(string? icon, SkillCardQuality quality = SkillCardQuality.White, string? tag = null)
    {
        SetSprite(mScript.imgIcon, icon);
        SetSprite(mScript.imgQualityBg, UIUtils.GetSkillCardQualityBg(quality));
        SetSprite(mScript.imgQualityBtm, UIUtils.GetSkillCardQualityBtm(quality));
        SetSprite(mScript.imgTagBg, UIUtils.GetSkillCardQualityBup(quality));
        SetSprite(mScript.imgTagIcon, tag);
        UIUtils.SetActive(mScript.imgTagBg, tag is not null);
        return true;
    }
}
