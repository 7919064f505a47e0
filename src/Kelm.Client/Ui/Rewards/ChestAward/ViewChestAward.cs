/*
 * Runs a chest opening as three stages: the chest arrives, awards are revealed singly, and all are
 * listed together. UpdateStage is the one step forward, called by a tap, by a ClickChestAward
 * event and by Update when the arrival ends; it reveals the next award, then starts the summary,
 * then closes. PlayStageShow starts a stage's animation and sets the timer that Update watches for
 * what follows it. The awards are read by index from the ChestAwardSystem's cache, which must last
 * until the view closes.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The opening of a chest: it drops in, gives up its awards one tap at a time, and ends on all of them.</summary>
public sealed class ViewChestAward : ViewBase<ScriptChestAward>
{
    private const int BgEffectOrder = 1;
    private const int ChestOrder = 2;
    private const int CardOrder = 3;
    private const string CardParentPath = "01/kapai";
    private const string CounterPath = "01/number/text";

    private static readonly string[] mAnimations = ["gift_in", "gift_open_2", "gift_show"];
    private static readonly Vector2 SuperEffectPosition = new(0, 774);

    private readonly List<ChestAwardItem> mChestAwardItemsList = [];
    private UIEffect? mChestEffect;
    private UIEffect? mBgEffect;
    private UIEffect? mSuperEffect;
    private ChestAwardPlayItem? mAwardPlayItem;
    private EChestShowStage mCurShowStage;
    private int mTotalAwardCount;
    /// <summary>
    /// The next award to reveal; once it equals the total, the next step is the summary.
    /// </summary>
    private int mCurAwardIndex;
    private float mElapse;

    /// <summary>The length of the stage's animation; 0 while nothing waits for its end.</summary>
    private float mStageTime;

    /// <summary>In the order of <see cref="mAnimations"/>.</summary>
    private enum EChestShowStage
    {
        /// <summary>
        /// The values index mAnimations, so both must be reordered together.
        /// </summary>
        Show,
        AwardPlay,
        AwardsShow,
    }

    private static ChestAwardSystem? Awards => PlayerSystem.Instance.ChestAwardSystem;

    public override void OnInstall()
    {
        // The stage timer lives in Update.
        mUpdateEnable = true;
        OpensOn(EEventType.CreateChestAward, EEventType.CloseChestAward);
        Shows(EEventType.ClickChestAward, _ => UpdateStage());
    }

    public override void Update()
    {
        // While no stage is timed, the elapsed time does not grow either.
        if (mStageTime == 0 || (mElapse += Time.Delta) < mStageTime)
        {
            return;
        }

        mElapse = 0;
        // The timer is left set here: if the award cannot be shown, the stage stays at Show and
        // the next award is tried after the same length again.
        if (mCurShowStage == EChestShowStage.Show)
        {
            UpdateStage();
            return;
        }

        // Cleared so that the info node or the summary follows once per animation, not at each
        // later frame.
        mStageTime = 0;
        if (mCurShowStage == EChestShowStage.AwardPlay)
        {
            mAwardPlayItem?.ShowAwardInfoNode(true);
        }
        else
        {
            TotalShow();
        }
    }

    protected override void InitScript() => Listen(mScript.btnBg, UpdateStage);

    protected override void OnCreateData(CoreEvent e)
    {
        (mCurAwardIndex, mTotalAwardCount) = (0, e.int2);
        mBgEffect = GetUIEffect(EUIEffectType.ChestBgEffect);
        mBgEffect?.AttachTo(mScript.Rect);
        // Not played on its own, since PlayStageShow chooses the animation for each stage.
        mChestEffect = GetUIEffect(EffectOf((ChestEffectType)e.int1), autoPlay: false);
        mChestEffect?.AttachTo(mScript.Rect);
        UpdateLayer();
        PlayStageShow(EChestShowStage.Show);
        UIUtils.SetActive(mScript.rectTips, false);
    }

    protected override void UpdateLayer()
    {
        SetChildLayer(mBgEffect?.GetObj(), BgEffectOrder);
        SetChildLayer(mChestEffect?.GetObj(), ChestOrder);
        SetChildLayer(mSuperEffect?.GetObj(), CardOrder);
        SetChildLayer(mScript.rectAwardContent.SceneObject, CardOrder);
        SetChildLayer(mScript.rectTips.SceneObject, CardOrder);
    }

    protected override void OnCloseData()
    {
        // Reveal and TotalShow both read this cache, so it is emptied at the close and no sooner.
        Awards?.ClearCacheInfo();
        mChestAwardItemsList.ReleaseAll();
        // The large card may sit inside the chest effect, so it is released before the effect.
        mAwardPlayItem?.Release();
        mChestEffect?.Release();
        mBgEffect?.Release();
        mSuperEffect?.Release();
        (mAwardPlayItem, mChestEffect, mBgEffect, mSuperEffect, mStageTime) = (null, null, null, null, 0);
    }

    private static EUIEffectType EffectOf(ChestEffectType type) =>
        type switch
        {
            ChestEffectType.Two => EUIEffectType.ChestFlyEffect2,
            ChestEffectType.Three => EUIEffectType.ChestFlyEffect3,
            ChestEffectType.Four => EUIEffectType.ChestFlyEffect4,
            _ => EUIEffectType.ChestFlyEffect1,
        };

    private static bool IsExtra(AssetCacheInfo award) => award.ChestAssetType == (int)AssetRef.OpenChestExtra;

    private static void PlaySound(int id) => AudioMgr.Instance.SoundMgr.PlaySound(id);

    private Transform? FindInChest(string path) => mChestEffect?.GetTransform()?.Find(path);

    private void PlayStageShow(EChestShowStage stage)
    {
        // Without an animator or the named state the length is 0, which leaves the next step to a
        // tap or an event.
        var (animator, animation) = (
            mChestEffect?.GetObj()?.GetComponentInChildren<Animator>(),
            mAnimations[(int)stage]
        );
        (mCurShowStage, mElapse, mStageTime) = (stage, 0, animator?.GetState(animation)?.Length ?? 0);
        animator?.Play(animation);
        animator?.Advance(0);
    }

    private void UpdateStage()
    {
        if (mCurAwardIndex < mTotalAwardCount)
        {
            // A missing award becomes a default without an asset, which Reveal passes over.
            Reveal(Awards?.GetAssetInfoByIndex(mCurAwardIndex) ?? default);
            // Counts even when nothing was revealed, so a step cannot repeat the same award. The
            // counter shows what is left: after the first of 5 it reads 4.
            mCurAwardIndex++;
            FindInChest(CounterPath)?.SceneObject.GetComponent<Text>()?.Value = $"{mTotalAwardCount - mCurAwardIndex}";
        }
        else if (mCurShowStage != EChestShowStage.AwardsShow)
        {
            // The last award may have been an extra one, whose effect would otherwise stay over
            // the summary.
            mSuperEffect?.SetActive(false);
            PlayStageShow(EChestShowStage.AwardsShow);
        }
        else
        {
            OnClose();
            EventMgr.Instance.Dispatch(EEventType.CloseChestGetHero);
        }
    }

    /// <summary>
    /// Either leaves the award to the hero's screen or shows it on the large card and enters the
    /// AwardPlay stage.
    /// </summary>
    private void Reveal(AssetCacheInfo award)
    {
        if (award.AssetInfo is not { } asset)
        {
            return;
        }

        if (ViewChestGetHero.Presents(asset))
        {
            // The arrival's timer would go on to the next award behind the hero's screen.
            if (mCurShowStage == EChestShowStage.Show)
            {
                mStageTime = 0;
            }

            return;
        }

        // Made at the first award that needs it and reused for the rest; it hangs in the chest
        // effect's card node, so that it moves with it, or in the view when there is no such node.
        mAwardPlayItem ??= CreateItem<ChestAwardPlayItem>(
            ESubItemType.ChestAwardPlayItem,
            FindInChest(CardParentPath) ?? mScript.Rect
        );
        if (mAwardPlayItem?.Show(asset) != true)
        {
            return;
        }

        // The details of the previous award are hidden until Update sees the end of this one's
        // animation.
        mAwardPlayItem.ShowAwardInfoNode(false);
        if (IsExtra(award))
        {
            PlaySuperEffect();
        }
        else
        {
            mSuperEffect?.SetActive(false);
        }

        // The sound depends on the stage before this award, so it is chosen before PlayStageShow
        // changes it.
        PlaySound(mCurShowStage == EChestShowStage.Show ? mScript.firstAwardSoundId : mScript.nextAwardSoundId);
        PlayStageShow(EChestShowStage.AwardPlay);
    }

    private void PlaySuperEffect()
    {
        mSuperEffect ??= GetUIEffect(EUIEffectType.ChestSuperEffect);
        mSuperEffect?.AttachTo(mScript.Rect);
        mSuperEffect?.SetLocalPosition(SuperEffectPosition);
        mSuperEffect?.SetActive(true);
        mSuperEffect?.Play();
        // The effect did not exist when the layers were set at the opening, so they are set again.
        UpdateLayer();
    }

    private void TotalShow()
    {
        foreach (var award in Awards?.GetCacheInfos() ?? [])
        {
            if (
                award.AssetInfo is not { } asset
                || CreateItem<ChestAwardItem>(ESubItemType.ChestAwardItem, mScript.rectAwardContent) is not { } item
            )
            {
                continue;
            }

            // The number of cards already placed is the turn, so skipped awards leave no gap in
            // the row of pops.
            item.Init(asset, IsExtra(award), mChestAwardItemsList.Count);
            mChestAwardItemsList.Add(item);
        }
        PlaySound(mScript.summarySoundId);
        UIUtils.SetActive(mScript.rectTips, true);
    }
}
