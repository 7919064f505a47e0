/*
 * Keeps the sounding voices in one list, oldest first, and sums them into stereo when Mix is
 * called. Play adds a voice, Update advances its clock and target gain and then drops those that
 * are over, and Mix reads the same list. Stop just marks voices, which fade and leave in a later
 * Update.
 */
namespace Kelm.Engine;

/// <summary>The playing sounds. The main thread changes them and a device's thread mixes them, under one lock.</summary>
public sealed class SoundMixer
{
    private const int MaxVoicesOfOneSound = 4;

    private readonly Lock mLock = new();
    private readonly List<SoundVoice> mVoices = [];
    private readonly Dictionary<SoundBus, float> mVolumes = [];
    private readonly HashSet<SoundBus> mMuted = [];
    private uint mLastId;

    /// <summary>
    /// Evaluated anew on every use, so it reflects a voice that has just been stopped.
    /// </summary>
    internal IEnumerable<SoundVoice> Playing => mVoices.Where(voice => voice.IsPlaying);

    /// <summary>Fills interleaved stereo at <see cref="SoundBank.SampleRate"/>; a crowd of sounds saturates softly.</summary>
    public void Mix(Span<float> stereo)
    {
        // Voices add to what the buffer holds, so it must start silent.
        stereo.Clear();
        lock (mLock)
        {
            foreach (var voice in mVoices)
            {
                voice.MixInto(stereo);
            }
        }
        foreach (ref var sample in stereo)
        {
            // Squeezes the sum between -1 and 1: 0.1 stays almost 0.1, while 2 becomes about 0.96.
            sample = MathF.Tanh(sample);
        }
    }

    internal uint Play(SoundEvent sound, SoundEmitter emitter)
    {
        var voice = new SoundVoice(
            ++mLastId,
            sound,
            emitter,
            1 + VisualRandom.Range(-sound.PitchSpread, sound.PitchSpread)
        );
        // Zero seconds leave the age at 0, which makes the gain start at its target instead of
        // gliding up from silence.
        voice.Update(0, VolumeOf(sound.Bus));
        lock (mLock)
        {
            if (Playing.Count(other => other.Event.Id == sound.Id) >= MaxVoicesOfOneSound)
            {
                // The first match is the oldest. It still fades out, so the list may briefly hold
                // more than four.
                Playing.First(other => other.Event.Id == sound.Id).IsStopped = true;
            }

            mVoices.Add(voice);
        }
        return voice.Id;
    }

    /// <summary>Stops an event's sounds on one emitter, or on all.</summary>
    internal void Stop(uint eventId, SoundEmitter? emitter)
    {
        foreach (var voice in mVoices)
        {
            voice.IsStopped |=
                voice.Event.Id == eventId && (emitter is null || ReferenceEquals(voice.Emitter, emitter));
        }
    }

    internal void SetVolume(SoundBus bus, float volume) => mVolumes[bus] = volume;

    internal void SetMuted(SoundBus bus, bool muted) => _ = muted ? mMuted.Add(bus) : mMuted.Remove(bus);

    internal void Update(float seconds)
    {
        lock (mLock)
        {
            foreach (var voice in mVoices)
            {
                voice.Update(seconds, VolumeOf(voice.Event.Bus));
            }

            // Backwards, so that a removal does not shift voices yet to be checked.
            for (var i = mVoices.Count - 1; i >= 0; i--)
            {
                if (mVoices[i].IsOver)
                {
                    mVoices[i].LetGo();
                    mVoices.RemoveAt(i);
                }
            }
        }
    }

    internal void Reset()
    {
        lock (mLock)
        {
            mVoices.ForEach(voice => voice.LetGo());
            mVoices.Clear();
        }

        mVolumes.Clear();
        mMuted.Clear();
    }

    /// <summary>
    /// Muting leaves the stored volume alone, so unmuting brings it back. A bus with no stored
    /// volume plays at 1.
    /// </summary>
    private float VolumeOf(SoundBus bus) => mMuted.Contains(bus) ? 0 : mVolumes.GetValueOrDefault(bus, 1);
}
