namespace Kelm.Playtest;

/// <summary>Real time, so many times as fast. Only durations hurry: the date stays true.</summary>
internal sealed class FastClock(int speed) : TimeProvider
{
    public override long TimestampFrequency => System.TimestampFrequency / speed;
}
