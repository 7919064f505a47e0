namespace Kelm.Engine;

/// <summary>The ear. It hears the emitters that it listens to; effects fade with their distance over the ground.</summary>
public sealed class SoundListener : Component
{
    public float FullVolumeRange { get; set; } = 8;
    public float HearingRange { get; set; } = 22;

    public void StartListening(SoundEmitter emitter) => emitter.Listener = this;

    public void StopListening(SoundEmitter emitter) => emitter.Listener = null;
}
