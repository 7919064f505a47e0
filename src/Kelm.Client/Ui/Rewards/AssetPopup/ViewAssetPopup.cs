/*
 * Shows an award as one large card when it holds a single asset, and as a grid of small cards
 * otherwise. OnCreateData picks between the two; a missing list, or a lone asset the large card
 * cannot show, closes the popup and asks for the next award. The grid is fed from a queue, which
 * UpdateStage empties until an asset is presented on the hero's screen; a ClickChestAward event
 * then resumes it. Once the queue is empty, a short delay makes the background clickable, and that
 * click closes the popup and moves on.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Presents an award that did not come out of a chest: one large card, or a grid that pauses at each new hero.</summary>
public sealed class ViewAssetPopup : ViewBase<ScriptAssetPopup>
{
    private const float CloseDelaySeconds = 1;
    private const int BgEffectOrder = 1;
    private const int CardOrder = 2;

    private readonly List<ChestAwardItem> mChestAwardItems = [];
    private Queue<AssetInfo> mAssetInfos = [];
    private ChestAwardPlayItem? mChestAwardPlayItem;
    private Tween? mSequence;
    private UIEffect? mBgEffect;
    /// <summary>
    /// Set while the queue is paused for a hero; OnGetHeroClick clears it before the queue goes on.
    /// </summary>
    private bool mIsWaitingForHero;

    public override void OnInstall()
    {
        (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateAssetPopup, EEventType.CloseAssetPopup);
        Shows(EEventType.ClickChestAward, _ => OnGetHeroClick());
    }

    protected override void InitScript() => Listen(mScript.btnBg, OnClickBtnClose);

    /// <summary>
    /// The event carries the reason for the award in int1, as an AssetRef, and the assets in
    /// object1.
    /// </summary>
    protected override void OnCreateData(CoreEvent e)
    {
        mBgEffect = GetUIEffect(EUIEffectType.ChestBgEffect);
        mBgEffect?.AttachTo(mScript.Rect);
        UpdateLayer();
        SetClosable(false);

        // A level's gifts come after a match, and the day's gift for logging in over the quests, on a page that would
        // otherwise not say what they are for.
        var source = (AssetRef)e.int1 switch
        {
            AssetRef.RoleLevel => LanMgr.Instance.Format(
                "reward_for_role_level",
                PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.RoleLevel ?? 0
            ),
            AssetRef.CumulativeLogin => LanMgr.Instance.Format("reward_for_login"),
            _ => null,
        };
        UIUtils.SetActive(mScript.textSource, source is not null);
        mScript.textSource.Value = source ?? "";

        var assets = e.object1 as IReadOnlyList<AssetInfo>;
        UIUtils.SetActive(mScript.rectMulAsset, assets?.Count != 1);
        // A null list fails this pattern and ends in the last branch, while an empty one passes
        // it: UpdateStage then finds nothing to place and goes straight to the closing delay.
        if (assets is { Count: not 1 })
        {
            mAssetInfos = new(assets);
            UpdateStage();
        }
        else if (assets is [var only] && UpdateAwardPlayItem(only))
        {
            OnStartDelay();
        }
        else
        {
            OnClose();
            // Not from within this opening. After a lone hero it is the hero's screen that moves the queue on.
            Tweens.DelayedCall(0, OpenNextAward);
        }
    }

    protected override void UpdateLayer()
    {
        SetChildLayer(mBgEffect?.GetObj(), BgEffectOrder);
        SetChildLayer(mScript.rectSingleAssetParent.SceneObject, CardOrder);
        SetChildLayer(mScript.rectMulAssetParent.SceneObject, CardOrder);
    }

    protected override void OnCloseData()
    {
        // A delay still running would otherwise call SetClosable on a popup that has already been
        // closed.
        mSequence?.Kill();
        mChestAwardItems.ReleaseAll();
        mChestAwardPlayItem?.Release();
        mBgEffect?.Release();
        mAssetInfos.Clear();
        (mChestAwardPlayItem, mBgEffect, mIsWaitingForHero) = (null, null, false);
    }

    private static void OpenNextAward() => PlayerSystem.Instance.AssetSystem?.OpenAssetPopupUI();

    private bool UpdateAwardPlayItem(AssetInfo asset)
    {
        if (ViewChestGetHero.Presents(asset))
        {
            return false;
        }

        mChestAwardPlayItem = CreateItem<ChestAwardPlayItem>(
            ESubItemType.ChestAwardPlayItem,
            mScript.rectSingleAssetParent
        );
        // A card that cannot show the asset stays in the field, so that OnCloseData releases it.
        if (mChestAwardPlayItem?.Show(asset) != true)
        {
            return false;
        }

        mChestAwardPlayItem.ShowAwardInfoNode(true);
        return true;
    }

    private void UpdateStage()
    {
        // The position counts from 0 again at each resumption, so cards after a hero do not wait
        // for the turns of those before. With a currency, a hero and pieces, the turns are 0, 1
        // and, after the click, 0.
        for (var placed = 0; mAssetInfos.TryDequeue(out var asset); placed++)
        {
            if (
                (AssetType)asset.AssetType is AssetType.Hero or AssetType.SkillCardPieces or AssetType.Currency
                && CreateItem<ChestAwardItem>(ESubItemType.ChestAwardItem, mScript.rectMulAssetParent) is { } item
            )
            {
                item.Init(asset, isExtra: false, placed);
                mChestAwardItems.Add(item);
            }
            // The hero's own small card is already in the grid by now; the assets behind it stay
            // queued until the click.
            mIsWaitingForHero = ViewChestGetHero.Presents(asset);
            if (mIsWaitingForHero)
            {
                return;
            }
        }
        OnStartDelay();
    }

    private void OnGetHeroClick()
    {
        // The event can arrive with no hero waiting; going on then would start another closing
        // delay.
        if (!mIsWaitingForHero)
        {
            return;
        }

        mIsWaitingForHero = false;
        UpdateStage();
    }

    private void OnStartDelay() => mSequence = Tweens.DelayedCall(CloseDelaySeconds, OnDelayComplete);

    private void OnDelayComplete() => SetClosable(true);

    private void SetClosable(bool isClosable)
    {
        mScript.btnBg.Interactable = isClosable;
        UIUtils.SetActive(mScript.objTips, isClosable);
    }

    private void OnClickBtnClose()
    {
        OnClose();
        OpenNextAward();
    }
}
