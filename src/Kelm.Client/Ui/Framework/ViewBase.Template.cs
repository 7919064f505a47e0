namespace Kelm.Game;

// Placing the template, and sorting it and the objects inside it.
public abstract partial class ViewBase
{
    private const int NoLayer = -1;

    private protected ScriptViewBase? mScriptBase;

    private int mLayer = NoLayer;
    private float mDepth;
    private Canvas? mCanvas;
    private SafeAreaAdapter? mSafeAreaAdapter;

    // Objects sorted relative to the screen, with their offsets: they move with the screen's order.
    private readonly Dictionary<SceneObject, int> mChildLayers = [];

    public bool IsResLoadFinish() => mScriptBase is not null;

    public bool HasSafeAreaAdapter() => mSafeAreaAdapter is not null;

    public RectTransform? GetRect() => mScriptBase?.Rect;

    public int GetLayer() => mLayer;

    public float GetDepth() => mDepth;

    public void SetActive(bool isActive) => mScriptBase?.SceneObject.SetActive(isActive);

    public void Adapt()
    {
        if (GetRect() is not { } rect)
        {
            return;
        }

        mSafeAreaAdapter = rect.GetComponent<SafeAreaAdapter>();
        mSafeAreaAdapter?.Adapt();
        AdaptMgr.Instance.AdaptResolution(rect);
    }

    public void SetLayer(int order)
    {
        mLayer = order;
        if (mCanvas is null || mCanvas.SortingOrder == order)
        {
            return;
        }

        mCanvas.SortingOrder = order;
        SortChildrenAgain();
        UpdateLayer();
    }

    /// <summary>For a screen that sorts with the one it lies in: takes an order, and sorts its own objects again.</summary>
    public void FollowLayer(int order)
    {
        mLayer = order;
        if (IsResLoadFinish())
        {
            SortChildrenAgain();
            UpdateLayer();
        }
    }

    /// <summary>
    /// Sorts an object above the screen's own graphics, and below the next screen, also after the screen's order has
    /// changed, for as long as the object lies in the screen's template.
    /// </summary>
    public void SetChildLayer(SceneObject? obj, int offset)
    {
        if (mLayer == NoLayer)
        {
            SLogger.ErrorFormat("还未给该view赋层级:{0}", mType);
            return;
        }

        if (obj == null)
        {
            return;
        }

        var clamped = Math.Clamp(offset, 0, UIMgr.Instance.GetModuleCapacity() - 2);
        mChildLayers[obj] = clamped;
        SortObj(obj, mLayer + clamped);
    }

    /// <summary>Sorts an object and every renderer below it at a fixed order; 0 makes it sort with its parent again.</summary>
    public void SetObjLayer(SceneObject? obj, int order)
    {
        if (obj == null)
        {
            return;
        }

        mChildLayers.Remove(obj);
        SortObj(obj, order);
    }

    // A screen that moves down when the one beneath it closes would otherwise leave its models and effects at the
    // old order, over the screen that opens next above it. Objects that have gone back to their pools, or elsewhere,
    // are forgotten.
    private void SortChildrenAgain()
    {
        var template = GetRect();
        foreach (var (obj, offset) in mChildLayers.ToList())
        {
            if (obj.IsDestroyed || template is null || !obj.Transform.IsChildOf(template))
            {
                mChildLayers.Remove(obj);
            }
            else
            {
                SortObj(obj, mLayer + offset);
            }
        }
    }

    private static readonly List<Renderer> sRenderers = [];

    private static void SortObj(SceneObject obj, int order)
    {
        if (obj.Transform is RectTransform rect)
        {
            var canvas = InitLayerRender(rect);
            (canvas.OverrideSorting, canvas.SortingOrder) = (order != 0, order);
        }
        // A hint sorts the control it follows every frame.
        obj.GetComponentsInChildren(sRenderers, includeInactive: true);
        foreach (var renderer in sRenderers)
        {
            renderer.SortingOrder = order;
        }
        sRenderers.Clear();
    }

    internal void AddDepth(float delta)
    {
        mDepth += delta;
        if (GetRect() is { } rect)
        {
            rect.AnchoredPosition3D = rect.AnchoredPosition3D with { Z = mDepth };
        }
    }

    private static Canvas InitLayerRender(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        return canvas;
    }

    private bool InitResource(SceneObject? obj)
    {
        if (obj?.Transform is not RectTransform rect || obj.GetComponent<ScriptViewBase>() is not { } script)
        {
            var fault =
                obj is null ? "加载不到此view的资源：{0}"
                : obj.Transform is RectTransform ? "此view的RectTransform没有挂载ScriptBase组件：{0}"
                : "获取不到此view的RectTransform：{0}";
            SLogger.ErrorFormat(fault, mType);
            if (obj is not null)
            {
                ReturnObjToPool(obj, mRes, ESubItemType.None);
            }

            return false;
        }

        mScriptBase = script;
        rect.SetParent(UIMgr.Instance.GetUILayer(mLayerType), keepWorld: false);
        rect.LocalScale = Vector3.One;
        rect.Stretch();
        SetActive(true);
        mCanvas = mSetLayerEnable ? InitLayerRender(rect) : null;
        Adapt();
        return true;
    }

    private void ReleaseTemplate()
    {
        (mCanvas, mSafeAreaAdapter) = (null, null);
        mChildLayers.Clear();
        ReleaseOwned();
        if (mScriptBase is not null)
        {
            ReturnObjToPool(mScriptBase.SceneObject, mRes, ESubItemType.None);
            EngineLog.Guard(ReleaseScript);
            mScriptBase = null;
        }
        ReleasePools();
    }
}
