namespace Kelm.Game;

/// <summary>A currency as a reward; a press reports its type.</summary>
public sealed class CurrencyAwardItem : AwardIconItem<ScriptCurrencyAwardItem>
{
    public bool Init(ViewBase? view, Transform? parent, int currencyType, Action<int>? clickCallback = null) =>
        InitScript(view, ESubItemType.CurrencyAwardItem, parent)
        && Show(UIUtils.GetAssetIcon(AssetType.Currency, currencyType), currencyType, clickCallback);
}
