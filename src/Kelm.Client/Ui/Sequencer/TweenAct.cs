namespace Kelm.Game;

/// <summary>An action that drives one tween. Its ease and loops are set through <see cref="TweenActOptions"/>.</summary>
public abstract class TweenAct : Act
{
    private Tween? mTweener;

    protected TweenAct(float duration, Ease ease) => (mDuration, Ease) = (duration, ease);

    internal Ease Ease { get; set; }

    internal (int Count, LoopType Type) Loops { get; set; } = (1, LoopType.Restart);

    /// <summary>Null leaves the action playing for good.</summary>
    protected abstract Tween? CreateTween();

    protected override void ActPlay() =>
        mTweener = CreateTween()?.SetEase(Ease).SetLoops(Loops.Count, Loops.Type).OnComplete(Complete);

    protected override void ActComplete() => mTweener?.Complete();

    protected override void ActRelease() => mTweener?.Kill();
}

/// <summary>An action that tweens one object, which it holds until it is released.</summary>
public abstract class TweenAct<TTarget> : TweenAct
    where TTarget : EngineObject
{
    private readonly string mMissingAtPlay;
    private TTarget? mTarget;

    protected TweenAct(
        TTarget? target,
        float duration,
        Ease ease = Ease.Linear,
        string missingAtStart = "transform is null",
        string missingAtPlay = "mTransform is null"
    )
        : base(duration, ease)
    {
        (mTarget, mMissingAtPlay) = (target, missingAtPlay);
        if (target.OrNull() is null)
        {
            EngineLog.Error(missingAtStart);
        }
    }

    protected abstract void SetStart(TTarget target);

    protected abstract Tween CreateTween(TTarget target);

    /// <summary>Puts the target into the state in which a release leaves it.</summary>
    protected virtual void Restore(TTarget target) { }

    protected sealed override void ActInit()
    {
        if (mTarget.OrNull() is { } target)
        {
            SetStart(target);
        }
    }

    protected sealed override Tween? CreateTween()
    {
        if (mTarget.OrNull() is { } target)
        {
            return CreateTween(target);
        }

        EngineLog.Error(mMissingAtPlay);
        return null;
    }

    protected override void ActRelease()
    {
        base.ActRelease();
        if (mTarget.OrNull() is { } target)
        {
            Restore(target);
        }

        mTarget = null;
    }
}
