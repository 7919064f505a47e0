using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelm.Game;

/// <summary>Owns the UI root and every screen. Screens open and close by events, and report here when they do.</summary>
public sealed partial class UIMgr : Singleton<UIMgr>
{
    internal static readonly string[] LayerNames = ["LowLayer", "NormalLayer", "TopLayer", "DebugLayer"];

    private readonly Dictionary<EViewType, ViewBase> mViewDic = [];
    private readonly WastedViewPool mWastedViewPool = new();
    private RectTransform? mRoot;
    private RectTransform?[] mLayers = [];
    private Camera? mUICamera;

    public UIResMgr UIResMgr { get; } = new();

    /// <summary>The screens on display, hidden or closing ones included, lowest first.</summary>
    public IReadOnlyList<ViewBase> Views => mViews;

    public bool Init()
    {
        var entry = Main.Instance.Transform;
        mRoot = entry.Find("Canvas") as RectTransform;
        mUICamera = entry.Find("ui_camera")?.GetComponent<Camera>();
        if (mRoot is null || mUICamera is null)
        {
            return false;
        }

        mLayers = [.. LayerNames.Select(name => mRoot.Find(name) as RectTransform)];
        mWastedViewPool.Init();
        CreateViews();
        Game.Instance.SetUpdate(UpdateOrder.UIMgr, Update);
        return true;
    }

    public void Release()
    {
        Game.Instance.SetUpdate(UpdateOrder.UIMgr, null);
        CloseAllUI(containDebug: true);
        (mRoot, mLayers, mUICamera, mTopView, mDelegateOnViewChange) = (null, [], null, null, null);
        UnInstallViews();
        ReleaseDuplicatedCamera();
        UIResMgr.Release();
        mWastedViewPool.Release();
    }

    public void Update() => UpdateEach(static view => view.IsUpdateEnable(), static view => view.Update());

    public void LateUpdate() => UpdateEach(static view => view.IsLateUpdateEnable(), static view => view.LateUpdate());

    public void InstallView(ViewBase? view, EViewType type, string res)
    {
        if (view is null)
        {
            return;
        }

        view.Init(type, res);
        mViewDic[type] = view;
        view.OnInstall();
    }

    public ViewBase? GetView(EViewType type) => mViewDic.GetValueOrDefault(type);

    /// <summary>The first installed screen of the class. Screens ask for one another every frame, so this makes nothing.</summary>
    public T? GetView<T>()
        where T : ViewBase
    {
        foreach (var view in mViewDic.Values)
        {
            if (view is T found)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsShowing(EViewType type) => GetView(type)?.IsShowing() ?? false;

    public Camera? GetUICamera() => mUICamera;

    public RectTransform? GetRoot() => mRoot;

    public RectTransform? GetUILayer(EViewLayerType type) => mLayers.ElementAtOrDefault((int)type);

    public void SetUILayerActive(EViewLayerType type, bool isActive) =>
        GetUILayer(type)?.SceneObject.SetActive(isActive);

    public void SetAllUIActive(bool isActive) => mRoot?.LocalScale = isActive ? Vector3.One : Vector3.Zero;

    public void UpdateResolution() => mViews.ToList().ForEach(view => view.Adapt());

    public bool IsInBattle(ViewBase? view) =>
        UIRegistry.Views.Any(entry => entry.type == view?.GetViewType() && entry.resType != UIRegistry.EResType.None);

    public string? GetSubItemResource(ESubItemType type) => UIRegistry.SubItems.ElementAtOrDefault((int)type - 1)?.res;

    public string? GetEffectItemResource(EUIEffectType type) => UIRegistry.Effects.ElementAtOrDefault((int)type)?.res;

    public bool IsCommonSubItemResource(string? resource) =>
        UIRegistry.SubItems.Any(item => item.IsCommon && item.res == resource);

    public bool IsCommonEffectResource(string? resource) =>
        UIRegistry.Effects.Any(effect => effect.IsCommon && effect.res == resource);

    /// <summary>Reports each template to preload, with the wish to have an instance made ahead.</summary>
    public void ScanBattleRes(Action<string, bool>? addResCallBack, bool isGuideLevel)
    {
        foreach (var path in UIRegistry.BattleTemplates(isGuideLevel))
        {
            addResCallBack?.Invoke(path, true);
        }
    }

    /// <summary>
    /// Readies, on the calling thread, which may be any, what making every screen's object does first: each screen's
    /// class found and loaded, and its constructors and its installing, its own and its bases', readied to run. The game
    /// makes them all in the frame that begins its login state, where this took 15-25 ms of the main thread. Nothing is
    /// made or run; the number of classes readied is given. What it readies stays so for the process's life, so it is done
    /// once: a game started again in the same process, as each of the tests' cases is, finds it done.
    /// </summary>
    public static int ReadyViews() => sReadiedViews.Value;

    private static readonly Lazy<int> sReadiedViews = new(ReadyEachView);

    private static int ReadyEachView()
    {
        var readied = 0;
        foreach (var entry in UIRegistry.Views)
        {
            if (ViewClass(entry.type) is not { } viewClass)
            {
                continue;
            }

            for (var type = viewClass; type != typeof(UIPart) && type is not null; type = type.BaseType)
            {
                RuntimeTypeHandle[]? instantiation = type.IsGenericType
                    ? [.. type.GetGenericArguments().Select(argument => argument.TypeHandle)]
                    : null;
                foreach (MethodBase method in type.GetConstructors(DeclaredHere))
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
                // Looked up by name: the runtime keeps every method it has been asked for on the class for good, and
                // all of the screens' methods made some 3.5 MB that lived through the start's collections.
                foreach (var name in ReadiedMethods)
                {
                    foreach (var member in type.GetMember(name, MemberTypes.Method, DeclaredHere))
                    {
                        if (member is MethodInfo { IsAbstract: false } method)
                        {
                            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                        }
                    }
                }
            }
            readied++;
        }
        return readied;
    }

    private static readonly string[] ReadiedMethods = [nameof(ViewBase.Init), nameof(ViewBase.OnInstall)];

    private const BindingFlags DeclaredHere =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static Type? ViewClass(EViewType type) => Type.GetType($"{typeof(ViewBase).Namespace}.{type}");

    // In number order, which is the order in which screens hear an event that several listen to.
    private void CreateViews()
    {
        foreach (var entry in UIRegistry.Views)
        {
            if (ViewClass(entry.type) is { } viewClass)
            {
                InstallView(Activator.CreateInstance(viewClass) as ViewBase, entry.type, entry.res);
            }
        }
    }

    private void UnInstallViews()
    {
        foreach (var view in mViewDic.Values)
        {
            view.OnUnInstall();
        }

        mViewDic.Clear();
    }

    // By index, since an update may open and close screens.
    private void UpdateEach(Func<ViewBase, bool> wants, Action<ViewBase> update)
    {
        for (var i = 0; i < mViews.Count; i++)
        {
            if (wants(mViews[i]) && mViews[i].IsShowing())
            {
                EngineLog.Guard(update, mViews[i]);
            }
        }
    }
}
