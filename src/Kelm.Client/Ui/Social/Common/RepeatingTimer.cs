namespace Kelm.Game;

/// <summary>Calls back at the end of every period until it is stopped or started anew.</summary>
internal sealed class RepeatingTimer
{
    private const int ShortestPeriod = 1;

    private Sequence? mSequence;

    public void Start(int seconds, Action onTick)
    {
        Stop();
        mSequence = Tweens
            .Sequence()
            .AppendInterval(Math.Max(seconds, ShortestPeriod))
            .AppendCallback(onTick)
            .SetLoops(Tween.Endless);
    }

    public void Stop() => mSequence?.Kill();
}
