/*
 * Binds the shared controls to the audio and quality managers and reports the player's changes
 * through Trace, which each subclass sends on. InitScript builds the audio rows and attaches the
 * listeners; OnCreateData then fills the controls, so the rows must exist by then. The managers
 * hold the values, and the view reads them afresh each time. A subclass that overrides InitScript
 * or OnCreateData has to call the base, or these rows stay unbound or unfilled.
 */
namespace Kelm.Game;

/// <summary>A settings pop-up: the audio and frame-rate rows, which the lobby's and the battle's share.</summary>
public abstract class ViewSettingBase<TScript> : ViewBase<TScript>
    where TScript : ScriptSettingBase
{
    private const int MaxVolume = 100;

    private AudioRow[] mAudioRows = [];

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mAsyncLoadEnable = false;
    }

    protected static void Ask(string textId, Action confirm, Action? cancel = null) =>
        UIUtils.CreateConfirmUI("common_tips_title", LanMgr.Instance.GetText(textId), confirm, mCancleAction: cancel);

    /// <summary>Reports a change that the player made.</summary>
    protected abstract void Trace(string item, string before, string after);

    protected override void InitScript()
    {
        var audio = AudioMgr.Instance.AudioSettingMgr;
        mAudioRows =
        [
            new(
                mScript.toggleMusic,
                mScript.sliderMusicVolume,
                UpdateSettingType.MusicEnable,
                UpdateSettingType.MusicVolume,
                () => (audio.MusicEnable, audio.MusicVolume),
                audio.SetMusicEnable,
                audio.SetMusicVolume
            ),
            new(
                mScript.toggleSound,
                mScript.sliderSoundVolume,
                UpdateSettingType.SoundEnable,
                UpdateSettingType.SoundVolume,
                () => (audio.SoundEnable, audio.SoundVolume),
                audio.SetSoundEnable,
                audio.SetSoundVolume
            ),
            new(
                mScript.toggleVoice,
                mScript.sliderVoiceVolume,
                UpdateSettingType.VoiceEnable,
                UpdateSettingType.VoiceVolume,
                () => (audio.VoiceEnable, audio.VoiceVolume),
                audio.SetVoiceEnable,
                audio.SetVoiceVolume
            ),
        ];
        Array.ForEach(mAudioRows, Attach);
        Listen(mScript.btnClose, OnClose);
        WhenChosen(mScript.toggleFrameNormal, () =>
        {
            // RefreshFrameRate switches these toggles too; the check keeps that from setting or
            // reporting a rate already in force.
            if (QualityMgr.Instance.IsHighFrameRate())
            {
                SetFrameRate(FrameRateLevel.Normal);
            }
        });
        WhenChosen(mScript.toggleFrameHigh, () =>
        {
            if (!QualityMgr.Instance.IsHighFrameRate())
            {
                // The rate stays normal until confirmed, so a cancel finds it unchanged and
                // switches the normal toggle back on.
                Ask("setting_change_high_frame_tips", () => SetFrameRate(FrameRateLevel.High), RefreshFrameRate);
            }
        });
    }

    protected override void OnCreateData(CoreEvent e)
    {
        RefreshFrameRate();
        Array.ForEach(mAudioRows, row => row.Refresh());
    }

    protected override void ReleaseScript() => mAudioRows = [];

    /// <summary>Hears one toggle of a group being switched on.</summary>
    protected void WhenChosen(Toggle toggle, Action action) => Listen(toggle.ValueChanged, isOn =>
        {
            // The toggle that goes off is heard as well, and must not act.
            if (isOn)
            {
                action();
            }
        });

    private void Attach(AudioRow row)
    {
        Listen(row.Toggle.ValueChanged, isOn =>
        {
            // Read gives the live state, so it has to come before SetEnable; afterwards both
            // reported values would be the new one.
            var before = row.Read().IsOn;
            row.SetEnable(isOn);
            row.Refresh();
            Trace(row.EnableItem, $"{before}", $"{isOn}");
        });
        var monitor = Monitor(row.Slider.SceneObject);
        // Pointer events are used instead of the slider's ValueChanged, so that the values Refresh
        // writes are not stored as the player's choice.
        monitor.onDrag += (_, _) => row.StoreVolume();
        monitor.onClick += (_, _) => row.StoreVolume();
        // One report covers a whole drag; the volume before it has been overwritten by then, so
        // that value is empty.
        monitor.onEndDrag += (_, _) => Trace(row.VolumeItem, "", $"{row.Read().Volume}");
    }

    private void SetFrameRate(FrameRateLevel level)
    {
        var quality = QualityMgr.Instance;
        var before = quality.GetCurFrameRate();
        quality.SetFrameRateLevel((int)level);
        Trace(UpdateSettingType.FrameRate, $"{before}", $"{quality.GetCurFrameRate()}");
    }

    // A dialog calls this too, and may outlive the screen.
    private void RefreshFrameRate()
    {
        if (IsResLoadFinish())
        {
            (QualityMgr.Instance.IsHighFrameRate() ? mScript.toggleFrameHigh : mScript.toggleFrameNormal).IsOn = true;
        }
    }

    private sealed record AudioRow(
        Toggle Toggle,
        Slider Slider,
        string EnableItem,
        string VolumeItem,
        Func<(bool IsOn, int Volume)> Read,
        Action<bool> SetEnable,
        Action<int> SetVolume
    )
    {
        public void Refresh()
        {
            var (isOn, volume) = Read();
            // Notifying would run the listener in Attach, which sets, refreshes and reports again.
            Toggle.SetWithoutNotify(isOn);
            (Slider.Interactable, Slider.MaxValue) = (isOn, MaxVolume);
            // With a stored volume of 70, switching off shows 0 and keeps the 70, which comes back
            // on switching on.
            Slider.Value = isOn ? volume : 0;
        }

        // A silenced row shows 0, which is not the volume to come back to.
        public void StoreVolume()
        {
            if (Slider.Interactable)
            {
                // The cast drops the fraction: 69.8 is stored as 69.
                SetVolume((int)Slider.Value);
            }
        }
    }
}
