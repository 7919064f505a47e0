/*
 * Wall time and timestamps both come from one field, counted in ticks, so measured elapsed time
 * equals exactly what Advance added.
 */
namespace Kelm.Transport.Tests;

/// <summary>A clock that moves only when told to.</summary>
internal sealed class TestClock : TimeProvider
{
    private DateTimeOffset mNow = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan span) => mNow += span;

    public override DateTimeOffset GetUtcNow() => mNow;

    public override long GetTimestamp() => mNow.UtcTicks;
}
