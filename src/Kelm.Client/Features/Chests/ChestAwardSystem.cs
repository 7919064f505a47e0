using ProtoComm;

namespace Kelm.Game;

/// <summary>Collects what an opened chest gave, in the order of showing, and opens the screen that shows it.</summary>
public sealed class ChestAwardSystem : FeatureSystem
{
    private readonly List<AssetCacheInfo> mAssets = [];
    private readonly List<int> mNewCards = [];

    public List<AssetCacheInfo> GetCacheInfos() => mAssets;

    /// <summary>The empty pair when there is no such item.</summary>
    public AssetCacheInfo GetAssetInfoByIndex(int index) => mAssets.ElementAtOrDefault(index);

    /// <summary>Whether the player lacked the card before this chest.</summary>
    public bool IsNewCard(int cardId) => mNewCards.Contains(cardId);

    public void ClearCacheInfo()
    {
        mAssets.Clear();
        mNewCards.Clear();
    }

    public void AddChestAsset(int type, AssetArray array)
    {
        foreach (var asset in array.AssetInfo.Where(asset => asset.AssetType != (int)AssetType.SkillCard))
        {
            if (
                asset.AssetType == (int)AssetType.SkillCardPieces
                && Player.SkillCardSystem?.IsNewSkillCard(asset.AssetId) == true
            )
            {
                mNewCards.Add(asset.AssetId);
            }

            mAssets.Add(new(type, asset));
        }
    }

    public void CheckChestAward()
    {
        mAssets.Sort((x, y) => DisplayOrder(x).CompareTo(DisplayOrder(y)));
        if (GetAssetInfoByIndex(0).AssetInfo?.SourceOfAsset is not { } chestId)
        {
            return;
        }

        if (Table.Instance.GetChestProp(chestId) is { } chest)
        {
            Events.Dispatch(EEventType.CreateChestAward, (int)chest.EffectType, mAssets.Count);
        }
        else
        {
            SLogger.ErrorFormat("ChestId: {0} is error!", chestId);
        }
    }

    // The best comes last: currencies, then pieces by rising quality, then the rest, then heroes.
    private static (int, int, int, int, int) DisplayOrder(AssetCacheInfo item) =>
        item.AssetInfo switch
        {
            { AssetType: (int)AssetType.Currency } currency => (
                0,
                currency.AssetId == (int)CurrencyType.Gold ? 0 : 1,
                currency.AssetId,
                item.ChestAssetType,
                0
            ),
            { AssetType: (int)AssetType.SkillCardPieces } pieces => (
                1,
                item.ChestAssetType,
                QualityOf(pieces.AssetId),
                pieces.Count,
                pieces.AssetId
            ),
            { AssetType: (int)AssetType.Hero } hero => (3, hero.AssetId, 0, 0, 0),
            _ => (2, 0, 0, 0, 0),
        };

    private static int QualityOf(int cardId) => (int?)Table.Instance.GetSkillCardProp(cardId)?.Quality ?? 0;
}
