using System.Collections;

namespace Kelm.Engine;

/// <summary>A component that can be switched off and that the frame loop calls. An exception in a callback is logged.</summary>
public abstract class Behaviour : Component
{
    private bool mEnabled = true;
    private bool mCreated;
    private bool mReleased;
    private bool mStarted;
    private bool mEnding;

    public bool Enabled
    {
        get => mEnabled;
        set
        {
            mEnabled = value;
            Refresh();
        }
    }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>The frame phases whose lists hold this behaviour, a bit each.</summary>
    internal int ListedPhases { get; set; }

    /// <summary>Runs the first step before returning. The routine dies when the scene object is deactivated.</summary>
    public Routine StartRoutine(IEnumerator steps) => Routine.Start(steps, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routine.StopAll(this);

    public override void Destroy()
    {
        End();
        base.Destroy();
    }

    /// <summary>Called once, before adding or instantiating returns, on inactive objects too.</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    /// <summary>Called once, before the first of the per-frame callbacks.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnFixedStep() { }

    protected virtual void OnUpdate() { }

    /// <summary>Called after routines and tweens, and before the late updates.</summary>
    protected virtual void OnAnimate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    /// <summary>Called when this object or one above it got another parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called when a direct child was added, removed or moved among its siblings.</summary>
    protected virtual void OnChildrenChanged() { }

    internal static readonly (FramePhase Phase, string Method)[] PhaseCallbacks =
    [
        (FramePhase.FirstFrame, nameof(OnFirstFrame)),
        (FramePhase.FixedStep, nameof(OnFixedStep)),
        (FramePhase.Update, nameof(OnUpdate)),
        (FramePhase.Animate, nameof(OnAnimate)),
        (FramePhase.LateUpdate, nameof(OnLateUpdate)),
    ];

    internal bool HasRoutines { get; set; }

    internal void Create()
    {
        if (mEnding)
        {
            return;
        }
        mCreated = true;
        Call(static b => b.OnCreated());
    }

    internal void Release()
    {
        mReleased = true;
        Refresh();
    }

    internal void ParentChanged()
    {
        if (mReleased && !mEnding)
        {
            Call(static b => b.OnParentChanged());
        }
    }

    internal void ChildrenChanged()
    {
        if (mReleased && !mEnding)
        {
            Call(static b => b.OnChildrenChanged());
        }
    }

    internal void Refresh()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            StopAllRoutines();
        }
        var live = mReleased && mEnabled && !mEnding && SceneObject.ActiveInHierarchy;
        if (live == IsActiveAndEnabled)
        {
            return;
        }
        IsActiveAndEnabled = live;
        if (live)
        {
            BehaviourSchedule.Add(this);
            Call(static b => b.OnEnabled());
        }
        else
        {
            Call(static b => b.OnDisabled());
        }
    }

    internal void End()
    {
        if (mEnding)
        {
            return;
        }
        mEnding = true;
        Refresh();
        if (mCreated)
        {
            Call(static b => b.OnDestroyed());
        }
        StopAllRoutines();
    }

    internal void Run(FramePhase phase)
    {
        if (!mStarted)
        {
            mStarted = true;
            Call(static b => b.OnFirstFrame());
        }
        if (!IsActiveAndEnabled)
        {
            return;
        }
        switch (phase)
        {
            case FramePhase.FixedStep:
                Call(static b => b.OnFixedStep());
                break;
            case FramePhase.Update:
                Call(static b => b.OnUpdate());
                break;
            case FramePhase.Animate:
                Call(static b => b.OnAnimate());
                break;
            case FramePhase.LateUpdate:
                Call(static b => b.OnLateUpdate());
                break;
        }
    }

    private void Call(Action<Behaviour> callback) => EngineLog.Guard(callback, this);
}
