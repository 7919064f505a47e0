namespace Kelm.Game;

/// <summary>A chest as a reward; a press reports its id.</summary>
public sealed class BoxAwardItem : AwardIconItem<ScriptBoxAwardItem>
{
    public bool Init(
        ViewBase? view,
        Transform? parent,
        int chestId,
        int rankGradeId,
        Action<int>? clickCallback = null
    ) =>
        InitScript(view, ESubItemType.BoxAwardItem, parent)
        && Show(UIUtils.GetAssetIcon(AssetType.Chest, chestId, rankGradeId), chestId, clickCallback);
}
