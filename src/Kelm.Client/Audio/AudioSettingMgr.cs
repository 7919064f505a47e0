using Proto.Storage;

namespace Kelm.Game;

/// <summary>The switch and the volume (0 to 100) of music, sound and voice: applied to the engine, and stored.</summary>
public sealed class AudioSettingMgr
{
    private const int Section = GlobalStorageInfo.AudioFieldNumber;
    private const int FullVolume = 100;

    private Audio mSettings = Defaults();

    public bool MusicEnable => mSettings.MusicEnable;
    public int MusicVolume => mSettings.MusicVolume;
    public bool SoundEnable => mSettings.SoundEnable;
    public int SoundVolume => mSettings.SoundVolume;
    public bool VoiceEnable => mSettings.VoiceEnable;
    public int VoiceVolume => mSettings.VoiceVolume;

    private static AudioMgr Front => AudioMgr.Instance;

    public void Init() => InitSetting();

    public void Release() => mSettings = Defaults();

    public void SetMusicEnable(bool value) => Change(MusicEnable, value, OnSetMusicEnable);

    public void SetMusicVolume(int value) => Change(MusicVolume, value, OnSetMusicVolume);

    public void SetSoundEnable(bool value) => Change(SoundEnable, value, OnSetSoundEnable);

    public void SetSoundVolume(int value) => Change(SoundVolume, value, OnSetSoundVolume);

    public void SetVoiceEnable(bool value) => Change(VoiceEnable, value, OnSetVoiceEnable);

    public void SetVoiceVolume(int value) => Change(VoiceVolume, value, OnSetVoiceVolume);

    private static Audio Defaults() =>
        new()
        {
            MusicEnable = true,
            MusicVolume = FullVolume,
            SoundEnable = true,
            SoundVolume = FullVolume,
            VoiceEnable = true,
            VoiceVolume = FullVolume,
        };

    private static AudioEventPostType Switch(bool on) => on ? AudioEventPostType.Play : AudioEventPostType.Stop;

    private static void Change<T>(T current, T value, Action<T> apply)
        where T : IEquatable<T>
    {
        if (current.Equals(value))
        {
            return;
        }

        apply(value);
        Storage.Instance.Save();
    }

    private void InitSetting()
    {
        if (!Storage.Instance.HasValue(Section))
        {
            Storage.Instance.SetDefaultValue(Section, Defaults());
        }
        // The stored section itself, so that a change only has to ask for a save.
        mSettings = Storage.Instance.GetValue<Audio>(Section) ?? Defaults();
        OnSetMusicEnable(MusicEnable);
        OnSetMusicVolume(MusicVolume);
        OnSetSoundEnable(SoundEnable);
        OnSetSoundVolume(SoundVolume);
        OnSetVoiceEnable(VoiceEnable);
        OnSetVoiceVolume(VoiceVolume);
    }

    private void OnSetMusicEnable(bool value)
    {
        mSettings.MusicEnable = value;
        if (value)
        {
            Front.MusicMgr.ResumeMusic();
        }
        else
        {
            Front.MusicMgr.PauseMusic();
        }
    }

    private void OnSetSoundEnable(bool value) =>
        Front.PostSoundEventToAllEmitter(
            Table.Instance.GetGlobalInt(GlobalType.SoundSwitchSoundId),
            Switch(mSettings.SoundEnable = value)
        );

    private void OnSetVoiceEnable(bool value) =>
        Front.PostSoundEvent(
            Table.Instance.GetGlobalInt(GlobalType.VoiceSwitchSoundId),
            Switch(mSettings.VoiceEnable = value)
        );

    private void OnSetMusicVolume(int value) => Front.SetRTPCValue("bgm_volume", mSettings.MusicVolume = value);

    private void OnSetSoundVolume(int value) => Front.SetRTPCValue("sound_volume", mSettings.SoundVolume = value);

    private void OnSetVoiceVolume(int value) => Front.SetRTPCValue("voiceover_volume", mSettings.VoiceVolume = value);
}
