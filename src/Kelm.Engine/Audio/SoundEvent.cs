namespace Kelm.Engine;

/// <summary>One event of a bank.</summary>
/// <param name="Target">The event that a stop ends.</param>
/// <param name="PitchSpread">How far the pitch varies from one playing to the next; 0.1 is a tenth either way.</param>
/// <param name="Samples">Mono, at <see cref="SoundBank.SampleRate"/>; empty while they are <see cref="Stored"/>.</param>
public sealed record SoundEvent(
    uint Id,
    SoundAction Action,
    SoundBus Bus,
    uint Target,
    float PitchSpread,
    short[] Samples
)
{
    /// <summary>Where the samples of a long sound wait in its bank's file while it does not play.</summary>
    internal StoredSamples? Stored { get; init; }

    internal short[] TakeSamples() => Stored?.Take() ?? Samples;

    internal void GiveBackSamples() => Stored?.GiveBack();
}
