namespace Kelm.Game;

/// <summary>One effect of a battle, with its sound and, for an enemy's, its ground warning.</summary>
public sealed partial class BattleRenderEffect : IPoolObj
{
    private EffectProp? mEffectProp;
    private RenderEffect? mRenderEffect;
    private ISkillWarningEffect? mSkillWarningEffect;
    private bool isInit;
    private float mPastTime;
    private int mSkinId;

    /// <summary>The effect id and the skin in one key.</summary>
    public int Id { get; set; }
    public int EffectId { get; set; }

    /// <summary>Whether it survives a replacement of its model.</summary>
    public bool IsNeedMove { get; set; }
    public CharMountType MountType { get; set; }
    public bool IsFollow { get; set; }

    /// <summary>The seconds that it lingers after a release.</summary>
    public int DelayDestoryTime { get; set; }

    /// <summary>True while it lingers; it then goes back to its pool by itself.</summary>
    public bool IsDelayDestory { get; set; }
    public bool IsActive { get; set; } = true;
    public bool IsPlaying { get; set; }

    /// <summary>Gets <see cref="Id"/> when the effect is destroyed.</summary>
    public Action<int>? OnDelayDestory { get; set; }

    /// <summary>Takes an effect from the pool and builds it; null when it cannot be shown.</summary>
    public static BattleRenderEffect? Create(int effectId, int skinId, bool isSelfFaction)
    {
        var effect = RenderPool<BattleRenderEffect>.Instance.Get();
        if (effect.Init(effectId, skinId, isSelfFaction))
        {
            return effect;
        }

        effect.ReleaseToPool(immediate: true);
        return null;
    }

    /// <summary>An effect that failed here is released like any other.</summary>
    public bool Init(int effectId, int skinId, bool isSelfFaction)
    {
        (isInit, Id, mSkinId, EffectId) = (true, Table.ResourceIdToSkinResourceId(effectId, skinId), skinId, effectId);
        mEffectProp = Table.Instance.GetEffectProp(effectId);
        if (mEffectProp is not { } prop)
        {
            SLogger.ErrorFormat("EffectProp is null. id : {0}", effectId);
            return false;
        }
        IsNeedMove = !prop.IsBonesMount && prop.NotDestroyWhenReplaceModel;
        (MountType, DelayDestoryTime, IsFollow) = (prop.MountType, prop.DelayDestroyTime, prop.IsFollow);

        var path = Table.Instance.GetEffectResource(effectId, skinId, isSelfFaction, RenderMgr.Quality);
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        mRenderEffect = RenderPool<RenderEffect>.Instance.Get();
        if (!mRenderEffect.Init(path))
        {
            return false;
        }

        if (!isSelfFaction && prop.SkillWarningId > 0)
        {
            mSkillWarningEffect = BattleRenderMgr.Instance.SkillWarningMgr.GetSkillWarning(
                prop.SkillWarningId,
                effectId
            );
            mSkillWarningEffect?.SetParent(GetTransform());
        }
        IsActive = true;
        return true;
    }

    /// <summary>Afterwards the caller returns it to its pool, unless <see cref="IsDelayDestory"/> is set.</summary>
    public void Release(bool immediate)
    {
        if (!isInit || mEffectProp is null)
        {
            return;
        }

        if (immediate || mEffectProp.DelayDestroyTime < 1)
        {
            Destory();
            return;
        }
        mSkillWarningEffect?.SetActive(false);
        (IsDelayDestory, mPastTime) = (true, Time.SinceStart);
        BattleRenderMgr.Instance.RenderEntityEffectMgr.Return(this);
    }

    /// <summary>Releases it and sees to its return to the pool, now or after it has lingered.</summary>
    public void ReleaseToPool(bool immediate)
    {
        Release(immediate);
        if (!IsDelayDestory)
        {
            RenderPool<BattleRenderEffect>.Instance.Return(this);
        }
    }

    /// <summary>Takes a lingering effect back into use.</summary>
    public void SetDelayDestoryFalse() => IsDelayDestory = false;

    public void CheckDelayDestory()
    {
        if (isInit && IsDelayDestory && Time.SinceStart - mPastTime > DelayDestoryTime)
        {
            ReleaseToPool(immediate: true);
        }
    }

    public void Reset()
    {
        (mEffectProp, mRenderEffect, mSkillWarningEffect, mParent, OnDelayDestory) = (null, null, null, null, null);
        isInit = IsNeedMove = IsFollow = IsDelayDestory = IsPlaying = false;
        mSkinId = Id = EffectId = DelayDestoryTime = 0;
        mPastTime = mStartTime = 0;
        (mPosition, mRotation, mSpeed, MountType, IsActive) = (default, default, 1, CharMountType.Top, true);
    }

    private void Destory()
    {
        isInit = IsDelayDestory = IsPlaying = false;
        OnDelayDestory?.Invoke(Id);
        (OnDelayDestory, mParent) = (null, null);

        if (mRenderEffect?.GetSceneObject() is { } emitter)
        {
            AudioMgr.Instance.TryRemoveEmitter(emitter);
        }

        if (mSkillWarningEffect is { } warning && mEffectProp is { } prop)
        {
            BattleRenderMgr.Instance.SkillWarningMgr.ReleaseSkillWarning(prop.SkillWarningId, warning.GetSceneObject());
        }

        if (mRenderEffect is { } instance)
        {
            instance.Release();
            RenderPool<RenderEffect>.Instance.Return(instance);
        }
        (mSkillWarningEffect, mRenderEffect) = (null, null);
    }
}
