/*
 * Holds the controls that ViewSettingBase binds for both screens; each audio toggle is paired
 * there with the slider of the same name to form one row.
 */
namespace Kelm.Game;

/// <summary>The controls that both settings screens have.</summary>
public abstract class ScriptSettingBase : ScriptViewBase
{
    public required Button btnClose;
    public required Slider sliderMusicVolume;
    public required Slider sliderSoundVolume;
    public required Slider sliderVoiceVolume;
    public required Toggle toggleMusic;
    public required Toggle toggleSound;
    public required Toggle toggleVoice;
    public required Toggle toggleFrameNormal;
    public required Toggle toggleFrameHigh;
}
