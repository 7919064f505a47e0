/*
 * Holds the texts meant for the settingType argument of TraceEventMgr.TraceSettingData, which
 * sends them as item_name. That parameter is a plain string, so the compiler does not catch a
 * misspelt name; changing a text here changes the reported data.
 */
namespace Kelm.Game;

/// <summary>The settings that change reports name.</summary>
public static class UpdateSettingType
{
    public const string MusicEnable = "music_enable";
    public const string SoundEnable = "sound_enable";
    public const string VoiceEnable = "voice_enable";
    public const string MusicVolume = "music_volume";
    public const string SoundVolume = "sound_volume";
    public const string VoiceVolume = "voice_volume";
    public const string FrameRate = "frame_rate";
    public const string ClearCache = "clear_cache";
    public const string AttackMode = "attack_mode";
    public const string SearchTargetActive = "search_target_active";
    public const string BattleLayoutType = "battle_layout_type";
    public const string ChangeLayout = "change_layout";
    public const string EditLayout = "edit_layout";
}
