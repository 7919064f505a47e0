namespace Kelm.Game;

/// <summary>A timed action on the UI, played alone or in an <see cref="ActSequence"/>. A plain one is a delayed callback.</summary>
public class Act
{
    protected float mDuration;

    private Action? onComplete;
    private Tween? mSequence;
    private float mDelay;
    private bool isPlaying;
    private bool isComplete;
    private bool isRelease;

    /// <summary>Where the action starts on the time line of its sequence.</summary>
    internal float SequencedPosition { get; set; }

    public float Duration() => mDuration;

    /// <summary>The delay and one run; further loops are not counted.</summary>
    public float FullDuration() => mDelay + mDuration;

    public bool IsPlaying() => isPlaying;

    public bool IsComplete() => isComplete;

    public bool IsRelease() => isRelease;

    /// <summary>Ignored while playing.</summary>
    public Act SetDelay(float delay)
    {
        if (!isPlaying)
        {
            mDelay = delay;
        }

        return this;
    }

    /// <summary>Sets the one completion callback. Ignored while playing.</summary>
    public Act OnComplete(Action? callback)
    {
        if (!isPlaying)
        {
            onComplete = callback;
        }

        return this;
    }

    /// <summary>Puts the target into its start state now, and runs after the delay.</summary>
    public void Play()
    {
        if (isPlaying)
        {
            return;
        }

        (isRelease, isPlaying, isComplete) = (false, true, false);
        ActInit();
        if (SequencedPosition + mDelay is > 0 and var wait)
        {
            mSequence = Tweens.DelayedCall(wait, ActPlay);
        }
        else
        {
            ActPlay();
        }
    }

    /// <summary>Counts the action as done and calls back, without touching a tween that still runs.</summary>
    public void Complete()
    {
        if (isComplete)
        {
            return;
        }

        (isPlaying, isComplete) = (false, true);
        mSequence?.Kill();
        onComplete?.Invoke();
    }

    /// <summary>Stops the action and lets go of its target; it cannot be played again.</summary>
    public void Release(bool complete = false)
    {
        if (isRelease)
        {
            return;
        }

        isRelease = true;
        ActRelease();
        if (complete)
        {
            Complete();
            ActComplete();
        }
        Reset();
    }

    public virtual void Reset()
    {
        mSequence?.Kill();
        (onComplete, mSequence) = (null, null);
        isPlaying = isComplete = isRelease = false;
        mDelay = mDuration = SequencedPosition = 0;
    }

    protected virtual void ActInit() { }

    protected virtual void ActPlay() => Complete();

    protected virtual void ActComplete() { }

    protected virtual void ActRelease() { }
}
