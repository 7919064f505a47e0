/*
 * Shows a level from either of two events. The open event fills the screen once its template is
 * there; the update event refills a screen that is ready, or else closes it and opens it again
 * with the new level. InitShow does the filling for both.
 */
namespace Kelm.Game;

/// <summary>Announces a new account level and what it pays.</summary>
public sealed class ViewHeroLevelUp : ViewBase<ScriptHeroLevelUp>
{
    private readonly List<HeroLevelUpAssetItem> mAssetsList = [];

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        OpensOn(EEventType.CreateHeroLevelUp, EEventType.CloseHeroLevelUp);
        Always(EEventType.UpdateHeroLevelUp, OnHeroLevelUp);
    }

    protected override void OnCreateData(CoreEvent e) => InitShow(e.int1);

    protected override void OnCloseData() => mAssetsList.ReleaseAll();

    private void OnHeroLevelUp(CoreEvent e)
    {
        if (IsShowing() && IsResLoadFinish())
        {
            InitShow(e.int1);
            return;
        }
        // An opening that still waits for its template would show the older level.
        OnClose();
        EventMgr.Instance.Dispatch(EEventType.CreateHeroLevelUp, e.int1);
    }

    private void InitShow(int level)
    {
        mScript.textLevel.Value = $"{level}";
        // Releases the former level's rewards first, since a refill does not pass through
        // OnCloseData.
        mAssetsList.ReleaseAll();
        foreach (var asset in Table.Instance.GetRoleLevelProp(level)?.Assets ?? [])
        {
            // Portraits are tested first, so that no item is created for a reward that is left
            // out.
            if (
                asset.AssetType == AssetType.Portrait
                || CreateItem<HeroLevelUpAssetItem>(ESubItemType.HeroLevelUpAssetItem, mScript.rectAssetNode)
                    is not { } item
            )
            {
                continue;
            }

            item.InitShow(asset);
            mAssetsList.Add(item);
        }
    }
}
