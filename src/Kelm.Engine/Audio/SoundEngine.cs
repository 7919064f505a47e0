/*
 * Keeps the events of the loaded sound banks and turns posted events into calls on the mixer.
 * Initialize must come before a bank is loaded; LoadBank then finds the bank's file, reads it and
 * enters its events by id, where PostEvent looks them up. The list kept for each bank tells
 * UnloadBank which events to remove and stop. Terminate clears all of this, and also runs when the
 * frame loop resets.
 */
namespace Kelm.Engine;

/// <summary>Loads banks and plays their events. Main thread only; a device pulls the result from <see cref="Mixer"/>.</summary>
public static class SoundEngine
{
    /// <summary>
    /// Part of SoundBank.Folder, so changing it moves the folder where Initialize looks for banks.
    /// </summary>
    public const string PlatformName = "desktop";

    private const float FullVolume = 100;

    private static readonly Dictionary<string, SoundBus> mVolumeParameters = new()
    {
        ["sound_volume"] = SoundBus.Sound,
        ["bgm_volume"] = SoundBus.Music,
        ["voiceover_volume"] = SoundBus.Voice,
    };
    private static readonly List<string> mBasePaths = [];
    private static readonly Dictionary<string, List<SoundEvent>> mBanks = [];
    /// <summary>
    /// One event per id across the banks: a bank loaded later replaces an event of the same id.
    /// </summary>
    private static readonly Dictionary<uint, SoundEvent> mEvents = [];

    /// <summary>
    /// Runs once, so that repeated calls of Initialize do not subscribe the mixer again. The mixer
    /// gets unscaled time, apart from any scaling of the game's.
    /// </summary>
    static SoundEngine()
    {
        FrameLoop.Subscribe(FramePhase.Begin, () => Mixer.Update(Time.UnscaledDelta));
        FrameLoop.Resetting += Terminate;
    }

    public static SoundMixer Mixer { get; } = new();
    public static bool IsInitialized { get; private set; }

    public static uint IdOf(string name) => (uint)NameHash.Of(name);

    /// <summary>The loaded banks' long sounds whose samples are held now, for a playing of them.</summary>
    public static List<uint> HeldLongSounds =>
        [.. mEvents.Values.Where(sound => sound.Stored?.IsHeld == true).Select(sound => sound.Id)];

    /// <summary>Banks are looked for in the folder added last first.</summary>
    public static void AddBasePath(string folder) => mBasePaths.Insert(0, folder);

    public static SoundResult LoadBank(string name)
    {
        if (!IsInitialized)
        {
            return SoundResult.NotInitialized;
        }

        // Folders in the name are dropped for the search, so "a/b" looks for b.bank, but mBanks
        // keeps the name as given and UnloadBank needs the same one.
        var paths = mBasePaths.Select(folder => Path.Combine(folder, Path.GetFileName(name) + SoundBank.Extension));
        if (paths.FirstOrDefault(File.Exists) is not { } path)
        {
            return SoundResult.FileNotFound;
        }

        try
        {
            // Given the path, Read leaves long sounds in the file, which must therefore stay in
            // place while the bank is loaded. A failed read throws before the assignment, so an
            // earlier load under this name stays.
            mBanks[name] = SoundBank.Read(File.OpenRead(path), path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The sound bank {path} cannot be loaded: {error.Message}");
            return SoundResult.InvalidFile;
        }
        mBanks[name].ForEach(sound => mEvents[sound.Id] = sound);
        return SoundResult.Success;
    }

    /// <summary>When the request is accepted, the completion gets the bank's id and the result in a later frame.</summary>
    public static SoundResult LoadBankAsync(string name, Action<uint, SoundResult> completed)
    {
        if (!IsInitialized)
        {
            return SoundResult.NotInitialized;
        }

        // LoadBank checks again when it runs: if the engine was terminated meanwhile, the
        // completion gets NotInitialized.
        MainLoopContext.Instance.Post(() => completed(IdOf(name), LoadBank(name)));
        return SoundResult.Success;
    }

    public static SoundResult UnloadBank(string name)
    {
        if (!mBanks.Remove(name, out var events))
        {
            return SoundResult.UnknownBank;
        }

        foreach (var sound in events)
        {
            mEvents.Remove(sound.Id);
            Mixer.Stop(sound.Id, null);
        }
        return SoundResult.Success;
    }

    /// <returns>The playing id, or 0 when the event starts no sound.</returns>
    public static uint PostEvent(uint eventId, SceneObject target)
    {
        // An object without a SoundEmitter has no effect here, even for events that mute a bus and
        // do not use the emitter.
        if (!mEvents.TryGetValue(eventId, out var sound) || target.GetComponent<SoundEmitter>() is not { } emitter)
        {
            return 0;
        }

        if (sound.Action is SoundAction.Play or SoundAction.Loop)
        {
            return Mixer.Play(sound, emitter);
        }

        if (sound.Action == SoundAction.Stop)
        {
            // Stops the event that this one targets, not its own id, and passes the emitter it was
            // posted on; UnloadBank passes none.
            Mixer.Stop(sound.Target, emitter);
        }
        else
        {
            Mixer.SetMuted(sound.Bus, sound.Action == SoundAction.MuteBus);
        }

        return 0;
    }

    /// <summary>Sets one of the three volumes, from 0 to 100.</summary>
    public static void SetParameter(string name, float value)
    {
        if (mVolumeParameters.TryGetValue(name, out var bus))
        {
            // 50 becomes 0.5 and 150 becomes 1. Unknown names are ignored.
            Mixer.SetVolume(bus, MathEx.Clamp01(value / FullVolume));
        }
    }

    public static List<uint> GetPlayingIds(SceneObject target) =>
        [.. Mixer.Playing.Where(voice => voice.Emitter.SceneObject == target).Select(voice => voice.Id)];

    /// <summary>0 once the sound has ended.</summary>
    public static uint GetEventId(uint playingId) =>
        Mixer.Playing.FirstOrDefault(voice => voice.Id == playingId)?.Event.Id ?? 0;

    internal static void Initialize()
    {
        // Starting clean keeps a second call from adding the folder twice, but it also drops
        // folders and banks added earlier, so add them after this.
        Terminate();
        AddBasePath(Application.PackagedDataPath + SoundBank.Folder);
        IsInitialized = true;
    }

    internal static void Terminate()
    {
        IsInitialized = false;
        mBasePaths.Clear();
        mBanks.Clear();
        mEvents.Clear();
        Mixer.Reset();
    }
}
