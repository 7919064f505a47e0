namespace Kelm.Game;

/// <summary>One reward of a new account level.</summary>
public sealed class HeroLevelUpAssetItem : ItemBase<ScriptHeroLevelUpAssetItem>
{
    public void InitShow(RoleLevelAssetData asset)
    {
        SetSprite(mScript.imgIcon, UIUtils.GetAssetIcon(asset.AssetType, asset.AssetId));
        mScript.textNum.Value = $"+{asset.Count}";
    }
}
