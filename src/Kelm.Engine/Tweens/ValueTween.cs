namespace Kelm.Engine;

/// <summary>Moves one value from wherever it stands at the first update to an end value.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> mGet;
    private readonly Action<T> mSet;
    private readonly Func<T, T, float, T> mBlend;
    private readonly T mEnd;
    private T mStart;
    private bool mIsApplied;

    public ValueTween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> blend)
    {
        (Target, mGet, mSet, mStart, mEnd, mBlend) = (target, get, set, end, end, blend);
        Duration = duration > 0 ? duration : 0;
        if (Duration > 0 || target is EngineObject { IsDestroyed: true })
        {
            return;
        }

        mStart = get();
        mIsApplied = true;
        set(blend(mStart, end, 1));
    }

    public override float Duration { get; }

    internal override void Postpone(float seconds)
    {
        base.Postpone(seconds);
        if (seconds <= 0 || !mIsApplied)
        {
            return;
        }

        // A tween of no length took effect when it was made; now it turns out to be meant for later.
        mIsApplied = false;
        mSet(mStart);
    }

    private protected override void Begin()
    {
        if (!mIsApplied)
        {
            mStart = mGet();
        }
    }

    private protected override void Show(float position, bool silent)
    {
        if (mIsApplied)
        {
            mIsApplied = false;
        }
        else
        {
            mSet(mBlend(mStart, mEnd, position >= Duration ? 1 : Ease.Evaluate(position / Duration)));
        }
    }

    private protected override void Rewind()
    {
        if (Owner is not null)
        {
            mSet(mStart);
        }
    }
}
