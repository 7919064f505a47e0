namespace Kelm.Game;

/// <summary>Calls back once a second, for the countdowns and ages that screens show.</summary>
public sealed class SecondTicker
{
    private Tween? mSequence;

    /// <summary>Takes the place of the ticking so far; the first call comes after a second.</summary>
    public void Start(Action tick)
    {
        Stop();
        mSequence = Tweens.Sequence().AppendInterval(1).AppendCallback(tick).SetLoops(Tween.Endless).SetFixedStep();
    }

    public void Stop()
    {
        mSequence?.Kill();
        mSequence = null;
    }
}
