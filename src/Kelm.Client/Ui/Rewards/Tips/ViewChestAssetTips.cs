/*
 * Lists a chest's contents in a bubble at the clicked point. The event carries the chest id in
 * int1 and the rank grade id in int2, as AssetDetails.ShowChest sends them, and ChestContents
 * finds and shows the matching contents.
 */
namespace Kelm.Game;

/// <summary>A bubble that lists what a chest of some rank grade holds.</summary>
public sealed class ViewChestAssetTips : ViewBase<ScriptChestAssetTips>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        OpensOn(EEventType.CreateChestAssetTips, EEventType.CloseChestAssetTips);
    }

    protected override void InitScript() => Listen(mScript.btnBg, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        if (ChestContents.Find(e.int1, e.int2) is { } contents)
        {
            // The largest int amounts to no limit on the groups shown.
            ChestContents.Show(this, mScript, contents, mostGroups: int.MaxValue);
        }

        // Placed last, when the contents have given the bubble its size.
        AssetDetails.PlaceBubble(mScript.rectContent, mScript.Rect, e);
    }
}
