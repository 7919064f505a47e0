/*
 * Gets objects and assets for a screen and its items from the shared UIResMgr, adding the screen's
 * mType to the calls. Whatever is taken has to be given back with the same path and item type, or
 * the counts there will not match. Pooled paths are also remembered in mPoolList, from which
 * ReleasePools, as the last step of releasing the template, offers the pools that are not common
 * for dropping.
 */
namespace Kelm.Game;

// Whatever a screen or one of its items loads is counted under the screen and the item's type.
public abstract partial class ViewBase
{
    private readonly HashSet<string> mPoolList = [];

    private static UIResMgr Resources => UIMgr.Instance.UIResMgr;

    /// <summary>A new item of this screen under a parent; null when its template cannot be had.</summary>
    public T? CreateItem<T>(ESubItemType type, Transform? parent)
        where T : ItemBase, new()
    {
        var item = new T();
        if (item.InitScript(this, type, parent))
        {
            return item;
        }

        // The item may have taken things before it failed, so it is released before it is dropped.
        item.Release();
        return null;
    }

    public SceneObject? GetObjInPool(string res, ESubItemType type)
    {
        // Noted before the lookup, so the path is listed even when no object comes.
        mPoolList.Add(res);
        return Resources.GetObjInPool(res, mType, type);
    }

    public LoadItem? GetObjInPoolAsync(string res, Action<SceneObject?> callback, ESubItemType type)
    {
        mPoolList.Add(res);
        return Resources.GetObjInPoolAsync(res, callback, mType, type);
    }

    public void ReturnObjToPool(SceneObject obj, string res, ESubItemType type) =>
        Resources.ReturnObjToPool(obj, res, mType, type);

    /// <summary>
    /// Prefab copies do not enter mPoolList, so ReleasePools passes them by.
    /// </summary>
    public SceneObject? GetPrefabInstance(string res, ESubItemType type = ESubItemType.None) =>
        Resources.GetPrefabInstance(res, mType, type);

    public LoadItem GetPrefabInstanceAsync(
        string res,
        Action<SceneObject?> callback,
        ESubItemType type = ESubItemType.None
    ) => Resources.GetPrefabInstanceAsync(res, callback, mType, type);

    public T? GetResource<T>(string? resource, ESubItemType type)
        where T : class => Resources.GetResource<T>(resource, mType, type);

    public void ReleaseResource(string? resource, ESubItemType type) =>
        Resources.ReleaseResource(resource, mType, type);

    public override T? GetResource<T>(string? resource)
        where T : class => GetResource<T>(resource, ESubItemType.None);

    /// <summary>
    /// SetSprite takes through the overload above and gives back through this one, so both must use
    /// the same item type.
    /// </summary>
    public override void ReleaseResource(string? resource) => ReleaseResource(resource, ESubItemType.None);

    public UIEffect? GetUIEffect(EUIEffectType type, ESubItemType itemType = ESubItemType.None, bool autoPlay = true) =>
        UIEffect.Create(this, itemType, UIMgr.Instance.GetEffectItemResource(type), autoPlay);

    public UIEffect? GetUIEffect(string? res, ESubItemType itemType = ESubItemType.None) =>
        UIEffect.Create(this, itemType, res, autoPlay: true);

    private void ReleasePools()
    {
        foreach (
            var res in mPoolList.Where(res =>
                !UIMgr.Instance.IsCommonSubItemResource(res) && !UIMgr.Instance.IsCommonEffectResource(res)
            )
        )
        {
            // The pool survives this call if another screen still has counts for the path.
            Resources.DestroyPool(res, mType);
        }

        mPoolList.Clear();
    }
}
