namespace Kelm.Game;

/// <summary>
/// A screen: one object for the whole run, opened and closed by events. Its template is loaded when it opens and
/// released about three seconds after it closes. Screens derive from <see cref="ViewBase{TScript}"/>.
/// </summary>
public abstract partial class ViewBase : UIPart
{
    // A screen sets these in OnInstall.
    protected EViewLayerType mLayerType = EViewLayerType.Normal;
    protected EViewMoldType mMoldType = EViewMoldType.First;
    protected ESecondViewBGType mSecondViewBGType = ESecondViewBGType.Black;
    protected bool mSetLayerEnable = true;
    protected bool mUpdateEnable;
    protected bool mLateUpdateEnable;
    protected bool mAsyncLoadEnable = true;
    protected bool mLoadingMaskEnable = true;
    protected bool mClickBGEnable = true;
    protected bool mHideEnable = true;
    protected bool mMainCameraEnable = true;

    /// <summary>The depth that the screen's models claim in front of the screens below it.</summary>
    protected float mZCubage;

    /// <summary>Replaces the closing of a pop-up by a click on its background.</summary>
    protected Action? mClickBgCallBack;
    protected ViewBase? mParentView;

    private readonly List<(EEventType Type, CoreEventHandler Handler)> mHandlers = [];
    private EViewType mType;
    private string mRes = "";

    public void Init(EViewType type, string res) => (mType, mRes) = (type, res);

    public EViewType GetViewType() => mType;

    public string GetRes() => mRes;

    public EViewMoldType GetLevelType() => mMoldType;

    public EViewLayerType GetLayerType() => mLayerType;

    public ViewBase? GetParentView() => mParentView;

    public float GetZCubage() => mZCubage;

    public bool GetIsFullScreen() => mMoldType == EViewMoldType.First;

    public bool GetIsMainView() => mMoldType is EViewMoldType.First or EViewMoldType.Second;

    public bool IsSetLayerEnable() => mSetLayerEnable;

    public bool IsMainCameraEnable() => mMainCameraEnable;

    public bool IsUpdateEnable() => mUpdateEnable;

    public bool IsLateUpdateEnable() => mLateUpdateEnable;

    /// <summary>Once at start-up: sets the screen's options and names its events.</summary>
    public abstract void OnInstall();

    public virtual void OnUnInstall()
    {
        mHandlers.ForEach(entry => EventMgr.Instance.Unregister(entry.Type, entry.Handler));
        mHandlers.Clear();
    }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    /// <summary>The object that the tutorial points at.</summary>
    public virtual SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) => null;

    /// <summary>
    /// The part of the tutorial's control that its hand points at, where the control leaves no room around it for the
    /// hand; the control as a whole still takes the tap.
    /// </summary>
    public virtual SceneObject? GetGuideAim(GuideButtonType guideButtonType, IReadOnlyList<int> para) => null;

    /// <summary>Passes an event on while the screen is open, covered or not, and holds its template.</summary>
    public void OnEvent(CoreEvent e)
    {
        if (IsShowing() && IsResLoadFinish())
        {
            OnEventData(e);
        }
    }

    protected void OpensOn(EEventType create, EEventType close)
    {
        Always(create, OnCreate);
        Always(close, OnClose);
    }

    /// <summary>Sends these events to <see cref="OnEventData"/> while the screen is open.</summary>
    protected void Shows(params EEventType[] types) => Array.ForEach(types, type => Always(type, OnEvent));

    /// <summary>Sends an event to a handler of its own while the screen is open.</summary>
    protected void Shows(EEventType type, CoreEventHandler handler) => Always(type, e =>
        {
            if (IsShowing() && IsResLoadFinish())
            {
                handler(e);
            }
        });

    /// <summary>Hears an event whether the screen is open or not.</summary>
    protected void Always(EEventType type, CoreEventHandler handler)
    {
        mHandlers.Add((type, handler));
        EventMgr.Instance.Register(type, handler);
    }

    /// <summary>A freshly loaded template has been placed: attach to its controls.</summary>
    protected virtual void InitScript() { }

    /// <summary>The screen opens, with a copy of its create event.</summary>
    protected virtual void OnCreateData(CoreEvent e) { }

    protected virtual void OnInitCreateAnimationState() { }

    /// <summary>An override calls <see cref="OnOpenAnimationFinish"/> when its animation ends.</summary>
    protected virtual void OnOpenAnimation() => OnOpenAnimationFinish();

    protected virtual void OnCreatePostData() { }

    protected virtual void OnEventData(CoreEvent e) { }

    protected virtual void OnHide(bool isHide) { }

    protected virtual void OnReshowAnimation() { }

    /// <summary>The sorting order has changed: sort the screen's own objects again.</summary>
    protected virtual void UpdateLayer() { }

    /// <summary>Closing starts, or the open screen is released.</summary>
    protected virtual void OnCloseData() { }

    /// <summary>An override calls <see cref="OnCloseAnimationFinish"/> when its animation ends.</summary>
    protected virtual void OnCloseAnimation() => OnCloseAnimationFinish();

    protected virtual void OnClosePostData() { }

    /// <summary>The screen is released; it still holds its template.</summary>
    protected virtual void OnRelease() { }

    /// <summary>The template has gone back to its pool.</summary>
    protected virtual void ReleaseScript() { }
}

/// <summary>A screen whose template carries a binding of the given type.</summary>
public abstract class ViewBase<TScript> : ViewBase
    where TScript : ScriptViewBase
{
    /// <summary>There from <c>InitScript</c> to <c>ReleaseScript</c>; elsewhere ask <c>IsResLoadFinish</c> first.</summary>
    protected TScript mScript =>
        mScriptBase as TScript
        ?? throw new InvalidOperationException($"{GetViewType()} holds no {typeof(TScript).Name}.");
}
