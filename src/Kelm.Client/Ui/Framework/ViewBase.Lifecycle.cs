/*
 * Drives a screen through opening, covering, closing and release; mState tells whether it is open,
 * mTransitionState which step is in progress. OnCreate loads or reuses the template and adds the
 * screen to UIMgr; Open then fills it and starts an animation that has to end in
 * OnOpenAnimationFinish. OnClose asks UIMgr to remove the screen, and Shut runs the close steps,
 * which end in OnCloseAnimationFinish. Both finish methods act only during their own transition,
 * so a late or repeated call does nothing. Release settles whatever is in progress before it gives
 * the template back.
 */
namespace Kelm.Game;

public abstract partial class ViewBase
{
    // Hooks for screen code: the first three are used once, the last at every re-showing.
    protected Action? mOpenAnimationEvent;
    /// <summary>
    /// Replaces OnCloseAnimation, so it has to lead to OnCloseAnimationFinish itself; until then
    /// the screen stays Closing, unless it is opened again or released.
    /// </summary>
    protected Action? mCloseAnimationEvent;
    protected Action? mCloseAnimationFinishEvent;
    protected Action? mReshowAnimationEvent;

    private EViewState mState;
    private EViewTransitionState mTransitionState;
    private LoadItem? mLoadItem;
    private CoreEvent? mCreateEvent;
    private Action? mTempOpenAnimationFinishCallBack;
    private Action? mTempCloseAnimationFinishCallBack;

    public EViewState GetViewState() => mState;

    /// <summary>Also true while the template loads and while the screen is covered.</summary>
    public bool IsShowing() => mState is EViewState.Hiding or EViewState.Showing;

    public void OnCreate(CoreEvent? e = null)
    {
        if (IsShowing())
        {
            return;
        }

        if (mTransitionState == EViewTransitionState.Closing)
        {
            // Ends the running close first, so that its callbacks do not fire into the new
            // opening.
            OnCloseAnimationFinish();
        }

        mCreateEvent = e?.CloneEvent();
        (mState, mTransitionState) = (EViewState.Showing, EViewTransitionState.Creating);
        // The states are set before this because a load can fail within the call, and the
        // Recovered that AbandonOpening sets must then stand.
        LoadResource();
    }

    public void OnClose(CoreEvent? e) => OnClose();

    public void OnClose()
    {
        if (IsShowing() && mTransitionState == EViewTransitionState.Creating)
        {
            // Settles the opening first. If Open has not run, there is no callback yet, and this
            // only ends the transition and takes down the mask.
            OnOpenAnimationFinish();
        }

        if (!IsShowing())
        {
            return;
        }

        (mState, mTransitionState) = (EViewState.Recovered, EViewTransitionState.Closing);
        if (!UIMgr.Instance.RemoveView(this, quickRemove: false, isRecycle: true))
        {
            // Its template never came, so it is not left closing: the next opening would finish that close first,
            // and run the screen's close steps over controls it never bound.
            AbandonOpening();
        }
    }

    public void OnOpenAnimationFinish()
    {
        if (mTransitionState != EViewTransitionState.Creating)
        {
            return;
        }

        // Static comes before the callbacks, so a screen that closes itself in OnCreatePostData
        // does not end its opening a second time.
        OnAnimationEnd();
        if (Take(ref mTempOpenAnimationFinishCallBack) is not { } finish)
        {
            return;
        }

        OnCreatePostData();
        finish();
    }

    public void OnCloseAnimationFinish()
    {
        // A close animation that was cut short may still report its end, after the screen has opened again.
        if (mTransitionState != EViewTransitionState.Closing)
        {
            return;
        }

        OnClosePostData();
        OnAnimationEnd();
        SetActive(false);
        ShowSecondViewBG(false);
        Take(ref mTempCloseAnimationFinishCallBack)?.Invoke();
        Take(ref mCloseAnimationFinishEvent)?.Invoke();
    }

    public void Hide(bool isHide)
    {
        if (!IsShowing() || !mHideEnable)
        {
            return;
        }

        mState = isHide ? EViewState.Hiding : EViewState.Showing;
        OnHide(isHide);
        SetActive(!isHide);
        if (!isHide)
        {
            (mReshowAnimationEvent ?? OnReshowAnimation)();
        }
    }

    public void ShowMask(bool isShow)
    {
        // Hiding is never held back, so a mask shown earlier can still go after another screen has
        // come above this one.
        if (!isShow || !UIMgr.Instance.GetIsHaveAHeigherMainView(this))
        {
            EventMgr.Instance.Dispatch(EEventType.ShowLoadingMask, this, isShow);
        }
    }

    internal void Open(Action finish)
    {
        // Stored before OnCreateData, where the screen may close itself: OnClose then finds the
        // callback and completes the opening.
        mTempOpenAnimationFinishCallBack = finish;
        InitOrUpdateSecondViewBG();
        ShowSecondViewBG(true);
        var createEvent = Take(ref mCreateEvent) ?? new();
        EngineLog.Guard(OnCreateData, createEvent);
        EventMgr.Instance.ReturnEvent(createEvent);
        // The screen may have closed itself, or been released, over its data.
        if (mTransitionState != EViewTransitionState.Creating)
        {
            return;
        }

        PlaySound(mScriptBase?.OpenSoundId);
        OnInitCreateAnimationState();
        (Take(ref mOpenAnimationEvent) ?? OnOpenAnimation)();
    }

    internal void Shut(Action finish)
    {
        mTempCloseAnimationFinishCallBack = finish;
        if (mLoadingMaskEnable)
        {
            ShowMask(true);
        }

        UIMgr.Instance.OnCloseParentView(this, isClose: true);
        EngineLog.Guard(OnCloseData);
        PlaySound(mScriptBase?.CloseSoundId);
        (Take(ref mCloseAnimationEvent) ?? OnCloseAnimation)();
    }

    /// <summary>Ends an opening that never got its template.</summary>
    internal void AbandonOpening()
    {
        ReleaseLoadResourceItem();
        EventMgr.Instance.ReturnEvent(Take(ref mCreateEvent));
        mState = EViewState.Recovered;
        OnAnimationEnd();
    }

    internal void Release()
    {
        ReleaseSecondViewBG();
        // An open screen skips its close animation: its opening is settled, then Closing is set so
        // that OnCloseAnimationFinish below gets past its check.
        if (IsShowing())
        {
            UIMgr.Instance.OnCloseParentView(this, isClose: false);
            OnOpenAnimationFinish();
            (mState, mTransitionState) = (EViewState.Recovered, EViewTransitionState.Closing);
            EngineLog.Guard(OnCloseData);
        }
        OnCloseAnimationFinish();
        EngineLog.Guard(OnRelease);
        (mState, mTransitionState, mParentView) = (EViewState.Released, EViewTransitionState.Static, null);
        ReleaseLoadResourceItem();
        // Comes last, since OnRelease and the close steps may still use the template.
        ReleaseTemplate();
    }

    /// <summary>
    /// Empties the slot before the caller uses the value, so a callback that leads back here does
    /// not run twice and may fill the slot anew.
    /// </summary>
    private static T? Take<T>(ref T? slot)
        where T : class => Interlocked.Exchange(ref slot, null);

    private static void PlaySound(int? id)
    {
        // A null id compares as false, so it is as silent as 0.
        if (id > 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(id.Value);
        }
    }

    private void LoadResource()
    {
        if (mLoadingMaskEnable)
        {
            ShowMask(true);
        }

        if (IsResLoadFinish())
        {
            // The screen reopens before its template was released: its controls are still bound,
            // and another InitScript would attach to them twice.
            OnLoadFinished(initScript: false);
        }
        else if (mAsyncLoadEnable)
        {
            mLoadItem = GetObjInPoolAsync(mRes, OnTemplateLoaded, ESubItemType.None);
        }
        else
        {
            OnTemplateLoaded(GetObjInPool(mRes, ESubItemType.None));
        }
    }

    private void OnTemplateLoaded(SceneObject? obj)
    {
        mLoadItem = null;
        if (InitResource(obj))
        {
            OnLoadFinished(initScript: true);
        }
        else
        {
            AbandonOpening();
        }
    }

    private void OnLoadFinished(bool initScript)
    {
        if (initScript)
        {
            InitScript();
        }

        SetActive(true);
        UIMgr.Instance.AddView(this, firstCreate: true);
    }

    private void OnAnimationEnd()
    {
        mTransitionState = EViewTransitionState.Static;
        if (mLoadingMaskEnable)
        {
            ShowMask(false);
        }
    }

    private void ReleaseLoadResourceItem()
    {
        // Cancels only a load still under way; OnTemplateLoaded clears the slot first, so a
        // delivered one is not touched.
        if (Take(ref mLoadItem) is { LoadState: not ELoadState.Loaded } pending)
        {
            pending.LoadState = ELoadState.Canceled;
        }
    }
}
