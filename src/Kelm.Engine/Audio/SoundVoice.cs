namespace Kelm.Engine;

/// <summary>One playing of a sound. The frame clock ends it, so it lasts equally long with and without a device.</summary>
internal sealed class SoundVoice(uint id, SoundEvent sound, SoundEmitter emitter, float pitch)
{
    private const float FadeSeconds = 0.15f;
    private const float WidestPan = 0.5f;

    // Gains glide toward their targets by this share of the gap each sample, so that a change does not click.
    private const float Glide = 0.002f;

    private readonly short[] mSamples = sound.TakeSamples();
    private double mCursor;
    private Vector2 mGain;
    private Vector2 mTargetGain;
    private float mStoppedFor;

    public uint Id => id;
    public SoundEvent Event => sound;
    public SoundEmitter Emitter => emitter;
    public float Age { get; private set; }
    public bool IsStopped { get; set; }
    public bool IsPlaying => !IsStopped && (Loops || Age * pitch * SoundBank.SampleRate < mSamples.Length);

    /// <summary>A little after its end, since the device lags the frame clock.</summary>
    public bool IsOver => mStoppedFor > FadeSeconds;

    private bool Loops => sound.Action == SoundAction.Loop;

    public void Update(float seconds, float busVolume)
    {
        Age += seconds;
        mStoppedFor += IsPlaying ? 0 : seconds;
        var listener = emitter.OrNull()?.Listener.OrNull();
        // A one-off sound rings out where it was when its emitter went.
        IsStopped |= Loops && listener is null;
        if (IsStopped)
        {
            mTargetGain = default;
        }
        else if (listener is not null)
        {
            mTargetGain = Place(listener) * busVolume;
        }

        if (Age == 0)
        {
            mGain = mTargetGain;
        }
    }

    public void MixInto(Span<float> stereo)
    {
        var samples = mSamples;
        for (var i = 0; i + 1 < stereo.Length && samples.Length > 0; i += 2, mCursor += pitch)
        {
            if (mCursor >= samples.Length && !Loops)
            {
                return;
            }

            mCursor %= samples.Length;
            var at = (int)mCursor;
            var value =
                float.Lerp(samples[at], samples[(at + 1) % samples.Length], (float)(mCursor - at)) / short.MaxValue;
            mGain += (mTargetGain - mGain) * Glide;
            stereo[i] += value * mGain.X;
            stereo[i + 1] += value * mGain.Y;
        }
    }

    /// <summary>Once it is over: the samples of a long sound go with its last playing.</summary>
    public void LetGo() => sound.GiveBackSamples();

    private Vector2 Place(SoundListener listener)
    {
        if (sound.Bus != SoundBus.Sound)
        {
            return Vector2.One;
        }

        var offset = emitter.Transform.Position - listener.Transform.Position;
        var distance = float.Hypot(offset.X, offset.Z);
        var loudness = MathEx.Clamp01(
            (listener.HearingRange - distance) / (listener.HearingRange - listener.FullVolumeRange)
        );
        var pan = MathEx.Clamp(offset.X / listener.HearingRange, -WidestPan, WidestPan);
        return new Vector2(Math.Min(1, 1 - pan), Math.Min(1, 1 + pan)) * loudness;
    }
}
