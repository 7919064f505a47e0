namespace Kelm.Engine;

/// <summary>The chainable settings of a tween or a sequence.</summary>
public static class TweenOptions
{
    extension<T>(T tween)
        where T : Tween
    {
        public T SetEase(Ease ease)
        {
            tween.Ease = ease;
            return tween;
        }

        /// <summary>Plays <paramref name="loops"/> times in all, or for ever with <see cref="Tween.Endless"/>.</summary>
        public T SetLoops(int loops, LoopType type = LoopType.Restart)
        {
            (tween.Loops, tween.LoopType) = (loops == 0 ? 1 : loops, type);
            return tween;
        }

        public T SetDelay(float seconds)
        {
            tween.Postpone(seconds > 0 ? seconds : 0);
            return tween;
        }

        /// <summary>Names what the tween belongs to: it is killed with that target and dies when it is destroyed.</summary>
        public T SetTarget(object? target)
        {
            tween.Target = target;
            return tween;
        }

        /// <summary>Advances with the fixed steps instead of the frames.</summary>
        public T SetFixedStep()
        {
            tween.UsesFixedStep = true;
            return tween;
        }

        public T SetUnscaledTime()
        {
            tween.UsesUnscaledTime = true;
            return tween;
        }

        /// <summary>Waits for <see cref="Tween.Play"/> instead of starting by itself.</summary>
        public T StartPaused()
        {
            tween.Pause();
            return tween;
        }

        public T OnUpdate(Action? callback)
        {
            tween.Updated = callback;
            return tween;
        }

        public T OnComplete(Action? callback)
        {
            tween.Completed = callback;
            return tween;
        }
    }
}
