/*
 * Shows one award as a small card in either the hero group or the common group, and scales it up
 * from nothing after a delay set by its turn. Init builds the card and starts the tween; OnRelease
 * ends both.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>One award among several, which pops up in its turn.</summary>
public sealed class ChestAwardItem : ItemBase<ScriptChestAwardItem>
{
    private const float PopSeconds = 0.28f;
    private const float SecondsPerTurn = 0.07f;

    private ItemBase? mCard;
    private Tween? mPop;

    public void Init(AssetInfo asset, bool isExtra, int turn)
    {
        var type = (AssetType)asset.AssetType;
        var isHero = type == AssetType.Hero;
        UIUtils.SetActive(mScript.commonGroup, !isHero);
        UIUtils.SetActive(mScript.heroGroup, isHero);
        UIUtils.SetActive(mScript.rectExtraLogo, isExtra);

        mCard = AssetCards.Fill(
            mViewBase,
            isHero ? mScript.heroGroup : mScript.commonGroup,
            type,
            asset.AssetId,
            asset.Count
        );
        (mCard as CommonCardItem)?.SetNewLogo(
            type == AssetType.SkillCardPieces
                && PlayerSystem.Instance.ChestAwardSystem?.IsNewCard(asset.AssetId) == true
        );

        // Hidden by its scale until its turn comes. Turn 3 starts after 0.21 seconds and is done
        // at 0.49; OutBack overshoots full size before settling.
        mScript.Rect.LocalScale = Vector3.Zero;
        mPop = mScript.Rect.TweenScale(1, PopSeconds).SetDelay(turn * SecondsPerTurn).SetEase(Ease.OutBack);
    }

    protected override void OnRelease()
    {
        // The tween drives this item's transform, so it must stop before the item goes.
        mPop?.Kill();
        mCard?.Release();
    }
}
