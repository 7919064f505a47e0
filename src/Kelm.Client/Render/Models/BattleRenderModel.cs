/*
 * Joins an animated model to its looks, effects and sounds. Init builds in a fixed order: table
 * rows, model with animation, material controller, effect controller, and later stages use what
 * earlier ones made. Playing an animation goes through the base class and then swaps the animation
 * sound, while events of the animation controller reach the effect methods through two delegates.
 * Release takes the parts down and Reset clears the fields.
 */
namespace Kelm.Game;

/// <summary>What a battle shows for one entity: its model with animations, looks, effects and sounds.</summary>
public sealed partial class BattleRenderModel : AnimatedModel
{
    /// <summary>
    /// Both delegates are made once in the constructor, so an instance that is reused from a pool
    /// subscribes the same objects at each Init and creates no new ones.
    /// </summary>
    private readonly Action<int, float, float> delegateOnPlayAnimationEffect;
    private readonly Action delegateOnReleaseAnimationEffect;
    private int mAnimationSoundId;

    public BattleRenderModel() =>
        (delegateOnPlayAnimationEffect, delegateOnReleaseAnimationEffect) = (
            PlayAnimationEffect,
            ReleaseAnimationEffect
        );

    /// <summary>Seconds left to a model that its owner shows only for a while.</summary>
    public float DelayDestoryTime { get; set; }

    public static ModelMountOffset GetModelMountOffset(ModelProp model) => new(model);

    /// <summary>After a failure, <see cref="Release"/> still has to take down what was built.</summary>
    public bool Init(int modelId, int skinId)
    {
        if (!InitRows(modelId, skinId, out var model, out var skin))
        {
            return false;
        }

        // A baked model is loaded from its own folder: "res/a/b" becomes "res/gpu_instance/a/b".
        // The changed path also goes to InitMaterials below.
        var path = model.EnableGpuSkining ? skin.Resource.Replace("res", "res/gpu_instance") : skin.Resource;
        if (!InitModel(path, model, skin, model.EnableGpuSkining, parent: null))
        {
            return false;
        }

        // Animation exists only after InitModel. An event raised before the effect controller is
        // made further down is dropped by the null checks in the handlers.
        Animation?.OnPlayAnimationEffect.Add(delegateOnPlayAnimationEffect);
        Animation?.OnReleaseAnimationEffect.Add(delegateOnReleaseAnimationEffect);
        if (!InitMaterials(path))
        {
            return false;
        }

        // The field is set before the controller's own Init, so that Release returns it to the
        // pool even when that Init fails.
        mModelEffectController = RenderPool<ModelEffectController>.Instance.Get();
        if (!mModelEffectController.Init(Model, GetModelMountOffset(model), model.BaseScale))
        {
            return Fail("Init ModelEffectController failed. id : {0}");
        }

        // Comes last, because effects played without an effect controller would be lost.
        InitEffect();
        return true;
    }

    /// <summary>
    /// Parts that are null are skipped, so this also works after an Init that stopped half way. The
    /// sound id and DelayDestoryTime keep their values until Reset.
    /// </summary>
    public void Release()
    {
        ReleaseAnimation();
        mMaterialController?.Release();
        mMaterialController?.ReturnToPool();
        if (mModelEffectController is { } effects)
        {
            effects.Release();
            RenderPool<ModelEffectController>.Instance.Return(effects);
        }
        (mMaterialController, mModelEffectController) = (null, null);
        // Has to come before ReleaseModel, because the emitter is the model's scene object and
        // can't be found once Model is null.
        RelesaeSound();
        ReleaseModel();
    }

    public override void Reset()
    {
        base.Reset();
        (mMaterialController, mModelEffectController, mAnimationSoundId, DelayDestoryTime) = (null, null, 0, 0);
    }

    /// <summary>Null on a baked model, which has no bones.</summary>
    public Transform? GetTransform(BonesMountType type) => Model?.GetTransform(type);

    public override void SetPosition(Vector3 position)
    {
        base.SetPosition(position);
        mModelEffectController?.SetPosition(position);
    }

    /// <inheritdoc cref="ModelShake.Start"/>
    public void StartModelShake(
        float totalTime,
        int shakeFrame,
        int direction,
        int range,
        int decayPercent,
        int decayCount
    ) => Model?.StartModelShake(totalTime, shakeFrame, direction, range, decayPercent, decayCount);

    /// <summary>
    /// SetVisible calls this through the base class, so effects are switched together with the
    /// model.
    /// </summary>
    public override void SetActive()
    {
        base.SetActive();
        mModelEffectController?.SetActive();
    }

    public override void SetDeActive()
    {
        base.SetDeActive();
        mModelEffectController?.SetDeActive();
    }

    /// <summary>
    /// SetVisible ends up here when it is asked to resume, so the effects go on along with the
    /// animation.
    /// </summary>
    public override void Resume()
    {
        base.Resume();
        ResumeEffect();
    }

    public override void PlayAnimation(string name, float speed = 1, Action? callback = null)
    {
        base.PlayAnimation(name, speed, callback);
        PlayAnimationSound(GetAnimationSoundId(name));
    }

    public override void CrassFadeAnimation(string name, float speed = 1)
    {
        base.CrassFadeAnimation(name, speed);
        PlayAnimationSound(GetAnimationSoundId(name));
    }

    public void SetSpeed(string name, float speed) => Animation?.SetSpeed(name, speed);

    public void SetSpeed(EAnimationType type, float speed) => Animation?.SetSpeed(type, speed);

    public string PlayingAnimationName() => Animation?.PlayingAnimationName ?? "";

    public float PlayingAnimationNormalizedTime() => Animation?.PlayingAnimationNormalizedTime ?? 0;

    /// <summary>Starts an animation part way through, without its effects.</summary>
    public void ResumeAnimation(string name, float speed, float normalizedTime) =>
        Animation?.ResumeAnimation(name, speed, normalizedTime);

    public int GetAnimationSoundId(string name) => Animation?.GetAnimationSoundId(name) ?? 0;

    public int GetAnimationSoundId(EAnimationType type) => GetAnimationSoundId(AnimationType.NameOf(type));

    /// <summary>
    /// Replaces the sound of the previous animation. With sound 12 stored and a new id of 0, 12 is
    /// stopped and nothing starts, so a silent animation also ends the sound before it. A hidden
    /// model stores 0, which PlaySound ignores, so there is nothing to stop next time.
    /// </summary>
    public void PlayAnimationSound(int soundId)
    {
        if (mAnimationSoundId >= 1)
        {
            StopSound(mAnimationSoundId);
        }

        mAnimationSoundId = IsVisible() ? soundId : 0;
        PlaySound(mAnimationSoundId);
    }

    public void PlaySound(int soundId)
    {
        if (soundId == 0 || !IsVisible() || GetSceneObject() is not { } emitter)
        {
            return;
        }

        // Init registers no emitter, so the scene object is added here, before a sound is played
        // on it; RelesaeSound removes it again.
        AudioMgr.Instance.TryAddEmitter(emitter);
        AudioMgr.Instance.SoundMgr.PlayModelSound(soundId, GetSkinId(), emitter);
    }

    /// <summary>
    /// Unlike PlaySound, this doesn't ask whether the model is visible, so a sound can still be
    /// stopped after the model was hidden.
    /// </summary>
    public void StopSound(int soundId)
    {
        if (GetSceneObject() is not { } emitter)
        {
            return;
        }

        AudioMgr.Instance.TryAddEmitter(emitter);
        AudioMgr.Instance.SoundMgr.StopModelSound(soundId, GetSkinId(), emitter);
    }

    public void RelesaeSound()
    {
        if (GetSceneObject() is { } emitter)
        {
            AudioMgr.Instance.TryRemoveEmitter(emitter);
        }
    }
}
