/*
 * Borrows a scene object from RenderResPoolMgr by resource path, attaches a model script to it and
 * forwards placement, layer, scale and shake calls to the two. Init comes first; Release later
 * undoes scale and shake and gives the instance back, and Reset clears the fields that Release
 * leaves set. SetPosition adds the offset of the shake to the root but keeps the plain target for
 * GetPosition.
 */
namespace Kelm.Game;

/// <summary>One borrowed instance of a model template. Without an instance, every call does nothing.</summary>
public sealed class RenderModel : IPoolObj
{
    private readonly ModelShake mShake = new();
    private string mResPath = "";
    private SceneObject? mSceneObject;
    private ModelScriptBase? mModelScript;
    private Tween? mScaleTweener;
    private Vector3 mTargetPosition;

    public bool IsActive { get; private set; } = true;

    public bool Init(string resPath, IReadOnlyList<BonesMount>? bones, bool isGpuInstance)
    {
        (mResPath, IsActive) = (resPath, true);
        mSceneObject = RenderResPoolMgr.Instance.GetResource(resPath);
        // On failure mSceneObject is null, so later calls find no transform and Release has
        // nothing to return to the pool.
        if (mSceneObject is null)
        {
            SLogger.ErrorFormat("LoadResource Failed, resPath:{0}", resPath);
            return false;
        }
        mModelScript = isGpuInstance
            ? ModelScriptBase.Attach<GpuModelScript>(mSceneObject, bones)
            : ModelScriptBase.Attach<ModelScript>(mSceneObject, bones);
        // Goes straight to the script, because IsActive is already true and the private SetActive
        // would return early.
        mModelScript.SetActive(true);
        return true;
    }

    public void Release()
    {
        // Has to run while the instance is still held: a duration of 0 kills a running tween and
        // sets the scale at once, so the next borrower doesn't inherit it.
        SetScale(1, 0);
        StopModelShock();
        GetModelScript()?.SetActive(false);
        if (mSceneObject is not null)
        {
            RenderResPoolMgr.Instance.Return(mResPath, mSceneObject);
        }
    }

    public void Reset()
    {
        mShake.Stop();
        (mResPath, mSceneObject, mModelScript, mScaleTweener) = ("", null, null, null);
        (mTargetPosition, IsActive) = (Vector3.Zero, false);
    }

    public string GetResPath() => mResPath;

    public SceneObject? GetSceneObject() => mSceneObject;

    public ModelScriptBase? GetModelScript() => mModelScript.OrNull();

    public Transform? GetTransform() => mSceneObject.OrNull()?.Transform;

    public Transform? GetTransform(BonesMountType type) => GetModelScript()?.GetTransform(type);

    public void SetParent(Transform? parent) => GetTransform()?.SetParent(parent);

    public void SetLayer(int layer) => GetModelScript()?.SetLayer(layer);

    public void SetActive() => SetActive(true);

    public void SetDeActive() => SetActive(false);

    public void SetScale(float scale, float duration)
    {
        // Killed in both cases, or the old tween would go on writing over the new scale.
        mScaleTweener?.Kill();
        if (duration > 0)
        {
            mScaleTweener = GetTransform()?.TweenScale(scale, duration);
        }
        else
        {
            SetLocalScale(scale);
        }
    }

    public void SetLocalScale(float scale) => GetTransform()?.LocalScale = Vector3.One * scale;

    /// <summary>The place last given, without the shake.</summary>
    public Vector3 GetPosition() => mTargetPosition;

    /// <summary>A shake shows only through the calls that are made while it runs.</summary>
    public void SetPosition(Vector3 position)
    {
        // Without a transform the target isn't stored either. With position (1, 0, 0) and offset
        // (0, 0.2, 0) the root goes to (1, 0.2, 0), while GetPosition gives (1, 0, 0).
        if (GetTransform() is { } root)
        {
            (mTargetPosition, root.Position) = (position, position + mShake.Offset);
        }
    }

    public void SetLocalPosition(Vector3 position) => GetTransform()?.LocalPosition = position;

    public Quaternion GetRotation() => GetTransform()?.Rotation ?? Quaternion.Identity;

    public void SetRotation(Quaternion rotation) => GetTransform()?.Rotation = rotation;

    public void SetLocalRotation(Quaternion rotation) => GetTransform()?.LocalRotation = rotation;

    public void LookAt(Transform target) => GetTransform()?.Face(target.Position);

    /// <inheritdoc cref="ModelShake.Start"/>
    public void StartModelShake(
        float totalTime,
        int shakeFrame,
        int direction,
        int range,
        int decayPercent,
        int decayCount
    )
    {
        if (GetTransform() is { } root)
        {
            mShake.Start(root, totalTime, shakeFrame, direction, range, decayPercent, decayCount);
        }
    }

    public void StopModelShock() => mShake.Stop();

    private void SetActive(bool active)
    {
        if (IsActive == active)
        {
            return;
        }

        // Recorded even when there is no script to switch.
        IsActive = active;
        GetModelScript()?.SetActive(active);
    }
}
