using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>Presents what the player was given: chests on their own screen, other awards in one pop-up after another.</summary>
public sealed class AssetSystem : FeatureSystem
{
    private Queue<AssetArray> mAwardAssetsQueue = [];

    // What each queued award was given for, which its pop-up names.
    private readonly Dictionary<AssetArray, AssetRef> mReasons = new(ReferenceEqualityComparer.Instance);
    private AssetArray? mShown;
    private AssetRef mShownReason;
    private bool mIsHeldForBattle;

    /// <summary>Only awards are shown. The balances themselves change by patches.</summary>
    public void AssetNtf(Msg msg) => AwardAssetGroupNtf(msg.CsBody?.AssetNtf?.AwardAssetGroup);

    public void AwardAssetGroupNtf(AssetGroup? group)
    {
        if (group is null)
        {
            return;
        }

        var chestAwards = Player.ChestAwardSystem;
        if (group.AssetMap.Keys.Any(IsFromChest))
        {
            chestAwards?.ClearCacheInfo();
        }

        foreach (var (reason, assets) in group.AssetMap)
        {
            if (IsFromChest(reason))
            {
                chestAwards?.AddChestAsset(reason, assets);
            }
            else if ((AssetRef)reason is not (AssetRef.Settlement or AssetRef.Gm))
            {
                Enqueue(assets, (AssetRef)reason);
                OpenAssetPopupUI();
            }
        }
        chestAwards?.CheckChestAward();
    }

    /// <summary>Shows the oldest award that has something to show, if the lobby is free for it.</summary>
    public void OpenAssetPopupUI()
    {
        while (IsCanOpenAssetPopupUI() && DequeueAwardAssetsQueue() is { } award)
        {
            mReasons.Remove(award, out var reason);
            if (GetAssetPopupAssetInfos(award) is not { Count: > 0 } shown)
            {
                continue;
            }

            (mShown, mShownReason) = (award, reason);
            Events.Dispatch(EEventType.CreateAssetPopup, shown, (int)reason);
            return;
        }
    }

    /// <summary>Queues an award without its invalid entries, unless nothing else is left of it.</summary>
    public void EnqueueAwardAssetsQueue(AssetArray? assets) => Enqueue(assets, AssetRef.Invalid);

    /// <summary>The oldest award waiting for its pop-up.</summary>
    public AssetArray? DequeueAwardAssetsQueue() => mAwardAssetsQueue.TryDequeue(out var award) ? award : null;

    public void ClearAwardAsset()
    {
        mAwardAssetsQueue.Clear();
        mReasons.Clear();
    }

    /// <summary>
    /// A match was found: the battle's loading would sweep away an award on show before the player has seen it, so it
    /// goes back to the head of the queue, and awards wait until the lobby stands again.
    /// </summary>
    public void HoldForBattle()
    {
        mIsHeldForBattle = true;
        if (mShown is { } shown && UIMgr.Instance.IsShowing(EViewType.ViewAssetPopup))
        {
            mAwardAssetsQueue = new([shown, .. mAwardAssetsQueue]);
            mReasons.TryAdd(shown, mShownReason);
            mShown = null;
            Events.Dispatch(EEventType.CloseAssetPopup);
        }
    }

    /// <summary>The lobby stands, or the search ended without a battle: what waited is shown.</summary>
    public void EndHold()
    {
        mIsHeldForBattle = false;
        OpenAssetPopupUI();
    }

    /// <summary>Whether an award that holds these pieces also unlocks their card.</summary>
    public bool IsNewSkillCard(AssetArray? array, int piecesId) =>
        array?.AssetInfo.Any(asset =>
            asset.AssetType == (int)AssetType.SkillCard
            && Table.Instance.GetSkillCardProp(asset.AssetId)?.CardPieceId == piecesId
        ) == true;

    private void Enqueue(AssetArray? assets, AssetRef reason)
    {
        if (RemoveSpecAsset(assets) is { } award)
        {
            mAwardAssetsQueue.Enqueue(award);
            mReasons[award] = reason;
        }
    }

    private static bool IsFromChest(int reason) => (AssetRef)reason is AssetRef.OpenChest or AssetRef.OpenChestExtra;

    // The lobby's own opening and a found match's loading each sweep away a pop-up half shown: the award waits until
    // the lobby stands and no battle is on its way.
    private bool IsCanOpenAssetPopupUI() =>
        !UIMgr.Instance.IsShowing(EViewType.ViewAssetPopup)
        && !UIMgr.Instance.IsShowing(EViewType.ViewChestGetHero)
        && GameStateMgr.Instance.IsInState(EGameState.Main)
        && !UIMgr.Instance.IsShowing(EViewType.ViewLoading)
        && !mIsHeldForBattle;

    /// <summary>Drops the entries of no type from the award itself; null when none is left.</summary>
    private static AssetArray? RemoveSpecAsset(AssetArray? assets)
    {
        if (assets is null)
        {
            return null;
        }

        for (var i = assets.AssetInfo.Count - 1; i >= 0; i--)
        {
            if (assets.AssetInfo[i].AssetType == (int)AssetType.Invalid)
            {
                assets.AssetInfo.RemoveAt(i);
            }
        }

        return assets.AssetInfo.Count > 0 ? assets : null;
    }

    private static List<AssetInfo> GetAssetPopupAssetInfos(AssetArray array) =>
        [
            .. array.AssetInfo.Where(asset =>
                (AssetType)asset.AssetType is AssetType.SkillCardPieces or AssetType.Hero or AssetType.Currency
            ),
        ];
}
