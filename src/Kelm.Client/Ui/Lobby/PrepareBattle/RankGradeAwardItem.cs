/*
 * Puts a single reward icon on the rank track. UpdateItem drops the old icon, picks the award from
 * the row and passes it to ShowAward, which chooses the kind of item by asset type; Show then
 * creates, fills and scales it. The icon in mIcon belongs to this item, which releases it on the
 * next update, on a failed Init and on its own release.
 */
namespace Kelm.Game;

/// <summary>The reward at the end of the battle page's rank track.</summary>
public sealed class RankGradeAwardItem : ItemBase<ScriptRankGradeAwardItem>
{
    private const float IconScale = 0.45f;
    private const float CardScale = 0.35f;

    private ItemBase? mIcon;

    /// <summary>Shows the row's chest, or else its first award; nothing without a row.</summary>
    public void UpdateItem(RankExpProp? row)
    {
        // Comes before the null check, so that a missing row empties the place instead of leaving
        // the previous reward.
        OnRelease();
        if (row is null)
        {
            return;
        }

        // The chest wins over the award list: a row with ChestId 7 and two awards shows chest 7
        // alone. With ChestId 0 the first award is taken, and an empty list gives null.
        var award =
            row.ChestId != 0
                ? new AssetData
                {
                    AssetType = AssetType.Chest,
                    AssetId = row.ChestId,
                    Count = 1,
                }
                : row.Award.FirstOrDefault();
        if (award is null)
        {
            SLogger.Error("RankGradeAward is invalid, plz check table.");
        }
        else
        {
            ShowAward(award, row.RankExp);
        }
    }

    protected override void OnRelease()
    {
        mIcon?.Release();
        mIcon = null;
    }

    private void ShowAward(AssetData award, int rankExp)
    {
        var (node, id) = (mScript.rectAward, award.AssetId);
        switch (award.AssetType)
        {
            case AssetType.Chest:
                Show<BoxAwardItem>(IconScale, item =>
                    item.Init(mViewBase, node, id, Table.Instance.GetRankGradeId(rankExp))
                );
                break;
            case AssetType.Currency:
                Show<CurrencyAwardItem>(IconScale, item => item.Init(mViewBase, node, id));
                break;
            case AssetType.Hero:
                Show<CommonHeroItem>(CardScale, item => item.Init(mViewBase, node, id));
                break;
            case AssetType.SkillCardPieces:
                Show<CommonCardItem>(CardScale, item => item.Init(mViewBase, node, award.AssetType, id, count: 0));
                break;
            default:
                SLogger.ErrorFormat("not support AssetType, assetType:{0}", award.AssetType);
                break;
        }
    }

    private void Show<T>(float scale, Func<T, bool> init)
        where T : ItemBase, new()
    {
        var item = new T();
        // Stored before init runs, so that OnRelease finds the item and frees it when init returns
        // false.
        mIcon = item;
        if (init(item))
        {
            item.GetRect().LocalScale = Vector3.One * scale;
        }
        else
        {
            OnRelease();
        }
    }
}
