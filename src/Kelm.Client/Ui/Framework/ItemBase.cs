namespace Kelm.Game;

/// <summary>A pooled piece of a screen, such as a list entry. Items derive from <see cref="ItemBase{TScript}"/>.</summary>
public abstract class ItemBase : UIPart
{
    protected ViewBase? mViewBase;
    protected SceneObject? mObj;

    private protected ScriptBase? mScriptBase;

    private string mRes = "";

    public ESubItemType SubItemType { get; private set; }

    /// <summary>Whether the item holds its template.</summary>
    public bool IsBound => mScriptBase is not null;

    private ViewBase? Owner => Utils.CheckNull(mViewBase, "没有给ItemBase指定ViewBase") ? null : mViewBase;

    public bool InitScript(ViewBase? viewBase, ESubItemType itemType, Transform? parent)
    {
        if (viewBase is null || UIMgr.Instance.GetSubItemResource(itemType) is not { } res)
        {
            return false;
        }

        (mViewBase, SubItemType, mRes) = (viewBase, itemType, res);
        mObj = viewBase.GetObjInPool(res, itemType);
        mScriptBase = mObj?.GetComponent<ScriptBase>();
        if (mScriptBase?.Transform is not { } node)
        {
            return false;
        }

        node.SetParent(parent, keepWorld: false);
        node.SceneObject.SetActive(true);
        (node.LocalScale, node.LocalPosition) = (Vector3.One, Vector3.Zero);
        OnBind();
        return true;
    }

    /// <summary>Gives the template back. Harmless when repeated.</summary>
    public void Release()
    {
        if (IsBound)
        {
            OnRelease();
        }

        ReleaseOwned();
        if (mObj is not null)
        {
            mViewBase?.ReturnObjToPool(mObj, mRes, SubItemType);
        }

        (mObj, mViewBase, mScriptBase, SubItemType, mRes) = (null, null, null, ESubItemType.None, "");
    }

    public virtual RectTransform GetRect() =>
        mScriptBase?.Rect ?? throw new InvalidOperationException($"{GetType().Name} holds no template.");

    public override T? GetResource<T>(string? resource)
        where T : class => Owner?.GetResource<T>(resource, SubItemType);

    public override void ReleaseResource(string? resource) => Owner?.ReleaseResource(resource, SubItemType);

    public SceneObject? GetPrefabInstance(string resource) => Owner?.GetPrefabInstance(resource, SubItemType);

    public LoadItem? GetPrefabInstanceAsync(string resource, Action<SceneObject?> callback) =>
        Owner?.GetPrefabInstanceAsync(resource, callback, SubItemType);

    public UIEffect? GetUIEffect(EUIEffectType type) => Owner?.GetUIEffect(type, SubItemType);

    /// <summary>The template has been placed: attach to its controls. It may have served another item before.</summary>
    protected virtual void OnBind() { }

    /// <summary>Gives back the item's own items, effects and tweens, while it still holds its template.</summary>
    protected virtual void OnRelease() { }
}

/// <summary>An item whose template carries a binding of the given type.</summary>
public abstract class ItemBase<TScript> : ItemBase
    where TScript : ScriptBase
{
    protected TScript mScript =>
        mScriptBase as TScript
        ?? throw new InvalidOperationException($"{GetType().Name} holds no {typeof(TScript).Name}.");
}
