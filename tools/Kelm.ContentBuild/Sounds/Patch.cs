/*
 * Computes a tone sample by sample: the pitch advances a phase, the phase picks a point of the
 * waveform, and filters and an envelope shape the result. The settings are read once with their
 * defaults, and Play keeps its running state in locals, so one patch can play many tones.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>One voice of the synthesiser: an oscillator with a pitch slide, a filter and an envelope.</summary>
internal sealed class Patch(MapNode source)
{
    public static readonly string[] Keys =
    [
        "wave",
        "gain",
        "attack",
        "decay",
        "sustain",
        "release",
        "slide",
        "vibrato",
        "fm",
        "lowpass",
        "highpass",
    ];

    private const float Rate = SoundBank.SampleRate;
    private const float OpenFilter = 9000;

    private readonly Waveform mWave = source.Find("wave")?.AsEnum<Waveform>() ?? Waveform.Sine;
    private readonly float mGain = source.Float("gain", 1);
    /// <summary>
    /// At least one sample long, as are decay and release, because the envelope divides by all
    /// three.
    /// </summary>
    private readonly float mAttack = Math.Max(source.Float("attack", 0.004f), 1 / Rate);
    private readonly float mDecay = Math.Max(source.Float("decay", 0.15f), 1 / Rate);
    private readonly float mSustain = source.Float("sustain", 0);
    private readonly float mRelease = Math.Max(source.Float("release", 0.04f), 1 / Rate);
    private readonly float mSlide = source.Float("slide", 0);
    private readonly float[] mVibrato = source.Find("vibrato")?.AsFloats(2) ?? [0, 0];
    private readonly float[] mModulation = source.Find("fm")?.AsFloats(2) ?? [0, 0];
    private readonly float[] mLowPass = source.Find("lowpass")?.AsFloats(2) ?? [OpenFilter, OpenFilter];
    private readonly float mHighPass = source.Float("highpass", 0);

    public float[] Play(float hertz, float seconds)
    {
        var samples = new float[(int)((seconds + mRelease) * Rate)];
        // The fixed seed gives the same noise at each call.
        var noise = new Random(1);
        var (phase, first, second, rumble) = (0.0, 0f, 0f, 0f);
        for (var i = 0; i < samples.Length; i++)
        {
            var (time, progress) = (i / Rate, (float)i / samples.Length);
            var level = Envelope(time, seconds);
            // Slide and vibrato depth are in semitones, hence the 12: a slide of 12 ends an octave
            // up, at twice the pitch. Adding up small steps keeps the wave continuous while the
            // pitch moves.
            phase +=
                hertz
                * MathF.Pow(2, (mSlide * progress + mVibrato[1] * MathF.Sin(MathF.Tau * mVibrato[0] * time)) / 12)
                / Rate;
            var turn = phase + mModulation[1] * level * Math.Sin(Math.Tau * phase * mModulation[0]) / Math.Tau;

            // The cutoff glides by equal ratios: from 8000 to 2000 it is 4000 halfway.
            var smoothing = Smoothing(mLowPass[0] * MathF.Pow(mLowPass[1] / mLowPass[0], progress));
            first += (Oscillate((float)(turn - Math.Floor(turn)), noise) - first) * smoothing;
            second += (first - second) * smoothing;
            // This follows the low part of the signal, and taking it away leaves the highs. A
            // highpass of 0 gives a smoothing of 0, so nothing is removed.
            rumble += (second - rumble) * Smoothing(mHighPass);
            samples[i] = (second - rumble) * level * mGain;
        }
        return samples;
    }

    private static float Smoothing(float cutoff) => 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);

    /// <summary>
    /// Multiplies a straight rise, an exponential fall toward the sustain level and a straight fade
    /// after the held time. With a sustain of 0.5 the level is about 0.68 one decay after the
    /// attack.
    /// </summary>
    private float Envelope(float time, float held) =>
        Math.Min(time / mAttack, 1)
        * float.Lerp(mSustain, 1, MathF.Exp(-Math.Max(time - mAttack, 0) / mDecay))
        * Math.Clamp(1 - (time - held) / mRelease, 0, 1);

    private float Oscillate(float turn, Random noise) =>
        mWave switch
        {
            Waveform.Triangle => 4 * Math.Abs(turn - 0.5f) - 1,
            Waveform.Square => turn < 0.5f ? 1 : -1,
            Waveform.Saw => 2 * turn - 1,
            Waveform.Noise => 2 * noise.NextSingle() - 1,
            _ => MathF.Sin(MathF.Tau * turn),
        };
}
