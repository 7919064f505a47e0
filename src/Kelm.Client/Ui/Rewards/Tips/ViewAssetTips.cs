/*
 * Explains a currency or a card's pieces in a bubble at the point where the asset was clicked.
 * AssetDetails.ShowTips sends the event: int1 is the asset type, int2 its id, and the two floats
 * the point. OnCreateData writes the texts from the matching table and then has AssetDetails place
 * the bubble.
 */
namespace Kelm.Game;

/// <summary>A bubble with the name and use of a currency or of a card's pieces.</summary>
public sealed class ViewAssetTips : ViewBase<ScriptAssetTips>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        OpensOn(EEventType.CreateAssetTips, EEventType.CloseAssetTips);
    }

    protected override void InitScript() => Listen(mScript.btnBg, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        InitAsset((AssetType)e.int1, e.int2);
        // Comes after the texts, because placing rebuilds the layout and the bubble's size depends
        // on what it holds.
        AssetDetails.PlaceBubble(mScript.rectContent, mScript.Rect, e);
    }

    private void InitAsset(AssetType assetType, int assetId)
    {
        switch (assetType)
        {
            // The guard looks the row up; a missing row falls to the plain case of the same type
            // below, which logs it.
            case AssetType.SkillCardPieces when Table.Instance.GetSkillCardPiecesProp(assetId) is { } pieces:
                ShowTexts(pieces.NameTextId, pieces.DescTextId);
                break;
            case AssetType.SkillCardPieces:
                SLogger.ErrorFormat("skillCardPiecesProp == null, Id:{0}", assetId);
                break;
            case AssetType.Currency when Table.Instance.GetCurrencyProp(assetId) is { } currency:
                ShowTexts(currency.NameTextId, currency.DescTextId);
                break;
            case AssetType.Currency:
                SLogger.ErrorFormat("currencyProp == null, CurrencyType:{0}", (CurrencyType)assetId);
                break;
            default:
                SLogger.ErrorFormat("not support AssetTips, AssetType:{0}", assetType);
                break;
        }
    }

    private void ShowTexts(string nameKey, string descKey)
    {
        mScript.textName.Value = LanMgr.Instance.GetText(nameKey);
        mScript.textContent.Value = LanMgr.Instance.GetText(descKey);
    }
}
