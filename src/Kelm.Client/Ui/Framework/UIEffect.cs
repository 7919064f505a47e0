/*
 * Wraps one effect object borrowed from a screen's pool. Create fetches the object, checks that it
 * carries an EffectScript, readies it on the UI layer and may start it; the other methods pass
 * their calls to that script or its transform. Release hands the object back and clears mEffect.
 * That null is the whole released state: setters then do nothing, and getters give null or false.
 */
namespace Kelm.Game;

/// <summary>A pooled effect shown inside the UI. Whoever got it releases it; after that it ignores every call.</summary>
public sealed class UIEffect
{
    /// <summary>
    /// The pool and the key that the object came with; Release returns it under the same path and
    /// item type.
    /// </summary>
    private readonly ViewBase mViewBase;
    private readonly ESubItemType mItemType;
    private readonly string mRes;
    private EffectScript? mEffect;

    private UIEffect(ViewBase viewBase, ESubItemType itemType, string res, EffectScript effect) =>
        (mViewBase, mItemType, mRes, mEffect) = (viewBase, itemType, res, effect);

    public SceneObject? GetObj() => mEffect?.SceneObject;

    public Transform? GetTransform() => mEffect?.Transform;

    public bool IsActive() => mEffect?.SceneObject.ActiveSelf ?? false;

    public void SetParent(Transform? parent) => GetTransform()?.SetParent(parent);

    public void SetLocalPosition(Vector2 position) => SetLocalPosition(new Vector3(position.X, position.Y, 0));

    public void SetLocalPosition(Vector3 position) => GetTransform()?.LocalPosition = position;

    public void SetPosition(Vector3 position) => GetTransform()?.Position = position;

    public void SetRotation(Quaternion rotation) => GetTransform()?.Rotation = rotation;

    public void SetLocalRotation(Quaternion rotation) => GetTransform()?.LocalRotation = rotation;

    public void SetLocalScale(float scale) => SetLocalScale(Vector3.One * scale);

    public void SetLocalScale(Vector3 scale) => GetTransform()?.LocalScale = scale;

    public void Play() => mEffect?.PlayForUI(1, 0);

    public void Pause() => mEffect?.Pause();

    public void Resume() => mEffect?.Resume();

    public void SetActive(bool isActive)
    {
        if (IsActive() != isActive)
        {
            mEffect?.SetActive(isActive);
        }
    }

    /// <summary>Puts the effect at a node's origin, one of its units being one of the node's.</summary>
    public void AttachTo(Transform parent)
    {
        GetTransform()?.SetParent(parent, keepWorld: false);
        GetTransform()?.ResetLocal();
    }

    public void Release()
    {
        if (mEffect is not { } effect)
        {
            return;
        }

        // Cleared before the calls below, so a second Release, even one made from inside them,
        // stops at the check above and the object goes back once.
        mEffect = null;
        effect.SetScale(1);
        effect.Release();
        mViewBase.ReturnObjToPool(effect.SceneObject, mRes, mItemType);
    }

    internal static UIEffect? Create(ViewBase viewBase, ESubItemType itemType, string? res, bool autoPlay)
    {
        if (string.IsNullOrEmpty(res) || viewBase.GetObjInPool(res, itemType) is not { } obj)
        {
            return null;
        }

        if (obj.GetComponent<EffectScript>() is not { } effect)
        {
            // Without the script the object can't be driven from here, so it goes straight back
            // under the same key.
            viewBase.ReturnObjToPool(obj, res, itemType);
            return null;
        }
        obj.SetLayerRecursively(Layers.Ui);
        obj.SetActive(true);
        effect.Init();
        // Tested after SetActive, because ActiveInHierarchy also depends on the parents: under an
        // inactive one the effect is not started, and Play has to be called later.
        if (autoPlay && obj.ActiveInHierarchy)
        {
            effect.PlayForUI(1, 0);
        }

        return new(viewBase, itemType, res, effect);
    }
}
