/*
 * Counts the requests for each effect of a model, so that repeated plays share one instance.
 * PlayModelEffect finds the place, asks whether the effect may be rendered, then lets LoadEffect
 * fetch the instance and count the request. ReleaseEffect takes a request back and, at 0, hands
 * the instance to ReleaseToPool, after which it may linger until OnEffectDestory clears its entry.
 * The animation and damaged lists hold keys of the same dictionary. Init has to supply a model
 * before anything can play.
 */
namespace Kelm.Game;

/// <summary>The effects of one model. Each effect and skin has one instance, which ends with its last request.</summary>
public sealed partial class ModelEffectController : IPoolObj
{
    private const int DamagedEffectCount = 2;

    /// <summary>
    /// By skin resource id. An entry outlives its effect and goes only with Reset, so readers must
    /// expect a null Effect.
    /// </summary>
    private readonly Dictionary<int, EffectInfo> mEffectDic = new(50);
    /// <summary>
    /// One item for each request: an effect played twice is listed twice and released twice.
    /// </summary>
    private readonly List<int> mAnimationEffects = new(20);

    // Oldest first.
    private readonly List<int> mDamagedEffects = new(DamagedEffectCount);
    private readonly Action<int> mOnEffectDestory;
    private bool mIsActive = true;
    private bool mIsSelfFaction;

    public ModelEffectController() => mOnEffectDestory = OnEffectDestory;

    public bool Init(RenderModel? renderModel, ModelMountOffset modelMountOffset, float baseScale)
    {
        (mRenderModel, mModelMountOffset, mBaseScale) = (renderModel, modelMountOffset, baseScale);
        return renderModel is not null;
    }

    public void Release()
    {
        foreach (var info in mEffectDic.Values)
        {
            // Unhooked first, so that the effect cannot call back into a controller that is
            // already reset or serving another model.
            info.Effect?.OnDelayDestory = null;
            info.Effect?.ReleaseToPool(immediate: true);
        }
        Reset();
    }

    /// <summary>
    /// Forgets the effects without returning them, so Release has to come first while any are held.
    /// </summary>
    public void Reset()
    {
        (mParent, mRenderModel, mModelMountOffset, mBaseScale) = (null, null, default, 0);
        (mIsActive, mIsSelfFaction) = (true, false);
        mEffectDic.Clear();
        mAnimationEffects.Clear();
        mDamagedEffects.Clear();
    }

    public void SetSelfFaction(bool isSelfFaction) => mIsSelfFaction = isSelfFaction;

    public void SetActive() => SetActive(true);

    public void SetDeActive() => SetActive(false);

    public void Resume()
    {
        SetActive(true);
        foreach (var info in mEffectDic.Values)
        {
            info.Effect?.Resume();
        }
    }

    public BattleRenderEffect? PlayModelEffect(int effectId, int skinId, float speed, float startTime)
    {
        // LoadEffect stands last because it creates the instance and counts the request. An effect
        // refused by the earlier tests leaves no count behind, so a null result must not be
        // matched by a release.
        if (
            Place(effectId) is not { } place
            || !RenderMgr.Instance.IsEffectRender(effectId, place.Mount?.TransformPoint(place.Offset) ?? place.Offset)
            || LoadEffect(effectId, skinId) is not { } effect
        )
        {
            return null;
        }

        effect.SetActive(mIsActive);
        if (place.Mount is { } mount)
        {
            effect.Play(mount, place.Offset, speed, startTime);
        }
        else
        {
            effect.Play(place.Offset, place.Rotation, speed, startTime);
            effect.SetParent(mParent);
        }
        effect.SetScale(place.Scale);
        return effect;
    }

    public void ReleaseModelEffect(int effectId, int skinId) =>
        ReleaseEffect(Table.ResourceIdToSkinResourceId(effectId, skinId), immediate: false);

    public void PlayAnimationEffect(int effectId, int skinId, float speed, float startTime)
    {
        if (PlayModelEffect(effectId, skinId, speed, startTime) is { } effect)
        {
            // The id has to equal the dictionary key, since ReleaseAnimationEffect and
            // AddNeedMoveEffects use it as one.
            mAnimationEffects.Add(effect.Id);
        }
    }

    public void ReleaseAnimationEffect()
    {
        for (var i = mAnimationEffects.Count - 1; i >= 0; i--)
        {
            ReleaseEffect(mAnimationEffects[i], immediate: false);
        }

        mAnimationEffects.Clear();
    }

    /// <summary>A hit effect is withdrawn as soon as it starts, so it shows for as long as its row lets it linger.</summary>
    public void PlayDamagedEffect(int effectId, int skinId, float speed, float startTime)
    {
        var key = Table.ResourceIdToSkinResourceId(effectId, skinId);
        var isShowing = mDamagedEffects.Contains(key);
        // With 7 and 9 listed, a hit with 11 drops 7 and leaves 9 and 11. Another hit with 9 drops
        // nothing and keeps the order.
        if (!isShowing && mDamagedEffects is [var oldest, ..] && mDamagedEffects.Count >= DamagedEffectCount)
        {
            // Taken off before the release: OnEffectDestory removes the key too, and a later
            // RemoveAt(0) would then hit the next one.
            mDamagedEffects.RemoveAt(0);
            // The entry must exist, as a key is listed only after a successful play. A count above
            // 0 means another request still holds the effect, so it is not cut short.
            if (mEffectDic[oldest].RefCount == 0)
            {
                ReleaseEffect(oldest, immediate: true);
            }
        }
        if (PlayModelEffect(effectId, skinId, speed, startTime) is null)
        {
            return;
        }

        if (!isShowing)
        {
            mDamagedEffects.Add(key);
        }

        ReleaseEffect(key, immediate: false);
    }

    /// <summary>Takes over, with their requests, the effects that outlive the model being replaced.</summary>
    public void AddNeedMoveEffects(ModelEffectController old)
    {
        foreach (var (key, theirs) in old.mEffectDic)
        {
            if (theirs.Effect is not { IsNeedMove: true } effect)
            {
                continue;
            }

            if (old.mAnimationEffects.Remove(key))
            {
                mAnimationEffects.Add(key);
            }

            var own = InfoOf(key);
            // Requests add up, 1 here and 2 there making 3, because their holders will now release
            // them here.
            own.RefCount += theirs.RefCount;
            // If this controller already has an instance, the other stays behind in the old one,
            // for its Release to end.
            if (own.Effect is not null)
            {
                continue;
            }

            (own.Effect, theirs.Effect, effect.OnDelayDestory) = (effect, null, mOnEffectDestory);
            // The old controller no longer holds the effect and cannot release it, but its
            // placement still comes from the old model.
            Replace(effect);
        }
    }

    private void SetActive(bool active)
    {
        mIsActive = active;
        foreach (var info in mEffectDic.Values)
        {
            info.Effect?.SetActive(active);
        }
    }

    private BattleRenderEffect? LoadEffect(int effectId, int skinId)
    {
        var info = InfoOf(Table.ResourceIdToSkinResourceId(effectId, skinId));
        info.Effect ??= BattleRenderEffect.Create(effectId, skinId, mIsSelfFaction);
        if (info.Effect is not { } effect)
        {
            return null;
        }

        // The instance may be lingering after its last request, so its pending end is called off
        // before it is used again.
        effect.SetDelayDestoryFalse();
        effect.OnDelayDestory = mOnEffectDestory;
        info.RefCount++;
        return effect;
    }

    private void ReleaseEffect(int key, bool immediate)
    {
        if (!mEffectDic.TryGetValue(key, out var info))
        {
            return;
        }

        // Stopping at 0 lets PlayDamagedEffect end a lingering effect: its count is 0 already,
        // stays 0, and ReleaseToPool runs again, this time at once.
        info.RefCount = Math.Max(info.RefCount - 1, 0);
        if (info.RefCount == 0)
        {
            info.Effect?.ReleaseToPool(immediate);
        }
    }

    private void OnEffectDestory(int key)
    {
        // Only the instance is forgotten; the next request for this key creates a new one in the
        // same entry.
        mEffectDic.GetValueOrDefault(key)?.Effect = null;
        mDamagedEffects.Remove(key);
    }

    private EffectInfo InfoOf(int key) => mEffectDic.GetValueOrDefault(key) ?? (mEffectDic[key] = new());

    private sealed class EffectInfo
    {
        /// <summary>
        /// Null until a load succeeds, after the effect is destroyed, and once another controller
        /// has taken it over.
        /// </summary>
        public BattleRenderEffect? Effect { get; set; }

        /// <summary>Open requests; 0 while the effect lingers.</summary>
        public int RefCount { get; set; }
    }
}
