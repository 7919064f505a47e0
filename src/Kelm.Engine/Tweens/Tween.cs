namespace Kelm.Engine;

/// <summary>
/// Something that plays over time. It starts by itself at the next tween update and dies when it completes, is
/// killed or loses its target; every call on a dead tween is harmless.
/// </summary>
public abstract class Tween
{
    /// <summary>The loop count of a tween that never completes.</summary>
    public const int Endless = -1;

    // After a long stall a very short loop skips ahead instead of replaying every missed round.
    private const int MaxLoopsPerStep = 100;

    private double mElapsed;
    private long mLoop;
    private bool mIsPaused;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !mIsPaused;

    public bool IsComplete { get; private set; }

    /// <summary>What <see cref="Tweens.Kill"/> finds this tween by.</summary>
    public object? Target { get; internal set; }

    /// <summary>The length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    internal Ease Ease { get; set; }
    internal int Loops { get; set; } = 1;
    internal LoopType LoopType { get; set; }
    internal bool UsesFixedStep { get; set; }
    internal bool UsesUnscaledTime { get; set; }
    internal Action? Updated { get; set; }
    internal Action? Completed { get; set; }
    internal float Delay { get; private set; }

    /// <summary>The sequence that drives this tween in place of the clock.</summary>
    internal Sequence? Owner { get; set; }

    internal bool HasStarted { get; private set; }

    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>False once this tween, or a sequence around it, has been killed.</summary>
    private protected bool IsRunning => IsActive && (Owner?.IsRunning ?? true);

    public void Play() => mIsPaused = false;

    public void Pause() => mIsPaused = true;

    public void Kill(bool complete = false)
    {
        if (complete)
        {
            Complete();
        }

        IsActive = false;
    }

    /// <summary>
    /// Jumps to the end and calls the completion callback; callbacks laid along a sequence are passed over. An endless
    /// tween has no end and goes on.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || Loops < 0)
        {
            return;
        }

        Seek(TotalDuration, silent: true);
        if (IsComplete)
        {
            EngineLog.Guard(Completed);
        }
    }

    internal virtual void Postpone(float seconds) => Delay = seconds;

    internal void Advance(float seconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        mElapsed += seconds;
        if (mElapsed >= Delay)
        {
            Seek(mElapsed - Delay, silent: false);
        }
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds after the delay.</summary>
    internal void Seek(double time, bool silent)
    {
        if (Target is EngineObject { IsDestroyed: true })
        {
            IsActive = false;
        }

        if (!IsActive)
        {
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }

        var isAtEnd = time >= TotalDuration;
        var loop = isAtEnd ? Loops - 1 : LoopAt(time);
        mLoop = Math.Clamp(mLoop, loop - MaxLoopsPerStep, loop);
        while (mLoop < loop && IsRunning)
        {
            ShowInLoop(Duration, silent);
            mLoop++;
            if (LoopType == LoopType.Restart && IsRunning)
            {
                Rewind();
            }
        }
        if (IsRunning)
        {
            ShowInLoop(isAtEnd ? Duration : (float)Math.Clamp(time - loop * (double)Duration, 0, Duration), silent);
        }

        // An endless tween of no length is a ticker: one round a step.
        if (Loops < 0 && Duration <= 0 && IsRunning)
        {
            Rewind();
        }

        if (!silent && IsRunning)
        {
            EngineLog.Guard(Updated);
        }

        if (IsRunning)
        {
            SetComplete(isAtEnd, silent);
        }
    }

    /// <summary>Takes a tween inside a sequence back to its start for the sequence's next loop.</summary>
    internal void Reset()
    {
        if (!HasStarted || !IsActive || Target is EngineObject { IsDestroyed: true })
        {
            return;
        }

        mLoop = 0;
        IsComplete = false;
        Rewind();
    }

    /// <summary>Runs once, at the first update.</summary>
    private protected virtual void Begin() { }

    private protected abstract void Show(float position, bool silent);

    private protected abstract void Rewind();

    private long LoopAt(double time) => Duration > 0 ? (long)(Math.Max(time, 0) / Duration) : 0;

    private void ShowInLoop(float position, bool silent) =>
        Show(LoopType == LoopType.Yoyo && mLoop % 2 == 1 ? Duration - position : position, silent);

    private void SetComplete(bool isAtEnd, bool silent)
    {
        var wasComplete = IsComplete;
        IsComplete = isAtEnd;
        if (!isAtEnd || wasComplete)
        {
            return;
        }

        if (Owner is null)
        {
            IsActive = false;
        }

        if (!silent)
        {
            EngineLog.Guard(Completed);
        }
    }
}
