namespace Kelm.Game;

/// <summary>Shows each second from a number down to 0, and ends one second after that.</summary>
internal sealed class Countdown
{
    private readonly RepeatingTimer mTimer = new();

    public void Start(int seconds, Action<int> show, Action onEnd)
    {
        show(seconds);
        mTimer.Start(1, () =>
        {
            if (--seconds >= 0)
            {
                show(seconds);
                return;
            }
            Stop();
            onEnd();
        });
    }

    public void Stop() => mTimer.Stop();
}
