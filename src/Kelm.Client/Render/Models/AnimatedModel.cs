/*
 * Builds a model instance from its table rows and forwards placement, visibility and animation
 * calls to it. A subclass calls InitRows, then InitModel, which takes Model and Animation from
 * their pools. While those are null, the forwarding calls do nothing or give defaults such as zero
 * and identity. On teardown the subclass calls ReleaseAnimation and ReleaseModel, and Reset clears
 * the fields.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelm.Game;

/// <summary>What the models of battles and of screens share: an instance made from table rows, placed and animated.</summary>
public abstract class AnimatedModel : IPoolObj
{
    private int mModelId;
    private int mSkinId;
    private bool mIsVisible;

    protected RenderModel? Model { get; private set; }
    protected AnimationControllerBase? Animation { get; private set; }

    /// <summary>
    /// Only drops the references. ReleaseAnimation and ReleaseModel have to run first, or the
    /// pooled objects would not go back to their pools.
    /// </summary>
    public virtual void Reset() => (mModelId, mSkinId, mIsVisible, Model, Animation) = (0, 0, false, null, null);

    public int GetModelId() => mModelId;

    public int GetSkinId() => mSkinId;

    public SceneObject? GetSceneObject() => Model?.GetSceneObject();

    public Transform? GetTransform() => Model?.GetTransform();

    public Vector3 GetPosition() => Model?.GetPosition() ?? Vector3.Zero;

    public Quaternion GetRotation() => Model?.GetRotation() ?? Quaternion.Identity;

    public void LookAt(Transform target) => Model?.LookAt(target);

    public void SetParent(Transform? parent) => Model?.SetParent(parent);

    public virtual void SetLayer(int layer) => Model?.SetLayer(layer);

    public void SetScale(float scale, float duration = 0) => Model?.SetScale(scale, duration);

    public virtual void SetPosition(Vector3 position) => Model?.SetPosition(position);

    public void SetLocalPosition(Vector3 position) => Model?.SetLocalPosition(position);

    public void SetRotation(Quaternion rotation) => Model?.SetRotation(rotation);

    public void SetLocalRotation(Quaternion rotation) => Model?.SetLocalRotation(rotation);

    public bool IsVisible() => mIsVisible;

    /// <summary>
    /// InitRows already sets the flag, so a call on a freshly built model returns at once;
    /// SetActive and Resume run only after a SetHide.
    /// </summary>
    public void SetVisible(bool resumeAnimation)
    {
        if (mIsVisible)
        {
            return;
        }

        mIsVisible = true;
        SetActive();
        if (resumeAnimation)
        {
            Resume();
        }
    }

    public void SetHide()
    {
        if (!mIsVisible)
        {
            return;
        }

        mIsVisible = false;
        SetDeActive();
    }

    public virtual void SetActive()
    {
        Model?.SetActive();
        Animation?.SetActive();
    }

    public virtual void SetDeActive()
    {
        Model?.SetDeActive();
        Animation?.SetDeActive();
    }

    /// <summary>After a time hidden, goes on from where it would be by now.</summary>
    public virtual void Resume() => ResumeAnimation();

    public void ResumeAnimation() => Animation?.ResumeAnimation();

    public virtual void PlayAnimation(string name, float speed = 1, Action? callback = null) =>
        Animation?.Play(name, speed, callback);

    /// <summary>
    /// Ends in the virtual overload by name, so an override of that one covers calls by type as
    /// well.
    /// </summary>
    public void PlayAnimation(EAnimationType type, float speed = 1, Action? callback = null) =>
        PlayAnimation(AnimationType.NameOf(type), speed, callback);

    public virtual void CrassFadeAnimation(string name, float speed = 1) => Animation?.CrassFade(name, speed, null);

    public void CrassFadeAnimation(EAnimationType type, float speed = 1) =>
        CrassFadeAnimation(AnimationType.NameOf(type), speed);

    public void SetAnimationEnable(bool enabled) => Animation?.SetEnable(enabled);

    /// <summary>Seconds at speed 1; 0 for an animation that the model lacks.</summary>
    public float GetAnimationTime(string name) => Animation?.GetAnimationNameHash(name).Length ?? 0;

    public float GetAnimationTime(EAnimationType type) => GetAnimationTime(AnimationType.NameOf(type));

    /// <summary>
    /// The ids are stored before the lookups, because Fail logs the model id from the field. The
    /// result is true only when both rows exist, which is what lets callers use them without null
    /// checks.
    /// </summary>
    protected bool InitRows(
        int modelId,
        int skinId,
        [NotNullWhen(true)] out ModelProp? model,
        [NotNullWhen(true)] out ModelSkinProp? skin
    )
    {
        (mModelId, mSkinId, mIsVisible) = (modelId, skinId, true);
        var key = Table.ResourceIdToSkinResourceId(modelId, skinId);
        (model, skin) = (Table.Instance.GetModelProp(modelId), Table.Instance.GetModelSkinProp(key));
        if (model is null)
        {
            return Fail("ModelProp is null. id : {0}");
        }

        if (skin is null)
        {
            // Logged directly, since Fail fills just one placeholder and a missing skin needs both
            // ids and the key made from them.
            SLogger.ErrorFormat(
                "ModelSkinProp is null. ModelId:{0}, SkinId:{1}, ModelSkinId:{2}",
                modelId,
                skinId,
                key
            );
        }

        return skin is not null;
    }

    /// <summary>Builds the instance and its animation controller.</summary>
    protected bool InitModel(string path, ModelProp model, ModelSkinProp skin, bool isGpuInstance, Transform? parent)
    {
        // The field is set before Init can fail, so that ReleaseModel still finds the instance and
        // returns it to the pool.
        Model = RenderPool<RenderModel>.Instance.Get();
        if (!Model.Init(path, skin.BonesMountArray, isGpuInstance))
        {
            return Fail("Init RenderModel failed. id : {0}");
        }

        Model.SetParent(parent);
        Model.SetLayer(RenderMgr.Instance.LayerRole);

        // The script's kind picks the controller: baked frames need a GpuAnimationController, an
        // animator needs an AnimationController. Animation is assigned only when the controller's
        // Init succeeds, so a non-null Animation has been set up.
        switch (Model.GetModelScript())
        {
            case GpuModelScript script:
                var baked = RenderPool<GpuAnimationController>.Instance.Get();
                Animation = baked.Init(script.GetGpuAnimationRender(), model.Animations) ? baked : null;
                return Animation is not null || Fail("Init GpuAnimationController failed. id : {0}");
            case ModelScript script:
                var boned = RenderPool<AnimationController>.Instance.Get();
                Animation = boned.Init(script.GetAnimator(), model.Animations) ? boned : null;
                return Animation is not null || Fail("Init AnimatorController failed. id : {0}");
            default:
                return false;
        }
    }

    protected void ReleaseAnimation()
    {
        Animation?.Release();
        // The field knows only the base type, while pools are kept for each concrete type, so the
        // controller returns itself. Release comes first, while the controller is still out of the
        // pool.
        Animation?.ReturnToPool();
        Animation = null;
    }

    protected void ReleaseModel()
    {
        if (Model is not { } model)
        {
            return;
        }

        model.Release();
        RenderPool<RenderModel>.Instance.Return(model);
        Model = null;
    }

    /// <summary>Logs an error whose placeholder is the model id.</summary>
    protected bool Fail(string format)
    {
        SLogger.ErrorFormat(format, mModelId);
        // The result is always false, so that a caller can log and give up in one expression.
        return false;
    }
}
