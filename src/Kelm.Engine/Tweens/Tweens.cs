namespace Kelm.Engine;

/// <summary>Makes tweens and advances them. Tweens of engine objects are in <see cref="TweenExtensions"/>.</summary>
public static class Tweens
{
    private static readonly List<Tween> mRunning = [];

    static Tweens()
    {
        FrameLoop.Subscribe(FramePhase.FixedStep, () => Advance(isFixedStep: true));
        FrameLoop.Subscribe(FramePhase.Tweens, () => Advance(isFixedStep: false));
        FrameLoop.Resetting += KillAll;
    }

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        To(null, get, set, end, duration, MathEx.LerpUnclamped);

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        To(null, get, set, end, duration, Color.LerpUnclamped);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        To(null, get, set, end, duration, Vector2.LerpUnclamped);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        To(null, get, set, end, duration, Vector3.LerpUnclamped);

    /// <summary>Tweens any value, given a way to blend two of them. With no duration the value is set at once.</summary>
    public static Tween To<T>(
        object? target,
        Func<T> get,
        Action<T> set,
        T end,
        float duration,
        Func<T, T, float, T> blend
    ) => Start(new ValueTween<T>(target, get, set, end, duration, blend));

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Calls back after some seconds, and never before the next tween update.</summary>
    public static Sequence DelayedCall(float seconds, Action? callback) =>
        Sequence().AppendInterval(seconds).OnComplete(callback);

    /// <summary>Kills the tweens of a target, leaving those that are part of a sequence to it.</summary>
    public static void Kill(object? target, bool complete = false)
    {
        for (int i = 0, count = mRunning.Count; i < count && target is not null; i++)
        {
            if (mRunning[i] is { Owner: null } tween && target.Equals(tween.Target))
            {
                tween.Kill(complete);
            }
        }
    }

    public static void KillAll() => mRunning.ForEach(tween => tween.Kill());

    /// <summary>Whether a tween of the target is under way, also as a part of a sequence.</summary>
    public static bool IsTweening(object? target) =>
        target is not null
        && mRunning.Exists(tween =>
            tween is { IsActive: true, Owner: null }
            && (target.Equals(tween.Target) || tween is Sequence sequence && sequence.IsPlayingOn(target))
        );

    private static T Start<T>(T tween)
        where T : Tween
    {
        mRunning.Add(tween);
        return tween;
    }

    private static void Advance(bool isFixedStep)
    {
        // Tweens made by a callback wait for the next update.
        for (int i = 0, count = mRunning.Count; i < count; i++)
        {
            var tween = mRunning[i];
            if (tween.Owner is not null || tween.UsesFixedStep != isFixedStep)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.UsesUnscaledTime && !isFixedStep ? Time.UnscaledDelta : Time.Delta);
            }
            catch (Exception exception)
            {
                tween.Kill();
                EngineLog.Exception(exception, tween.Target);
            }
        }
        mRunning.RemoveAll(static tween => !tween.IsActive || tween.Owner is not null);
    }
}
