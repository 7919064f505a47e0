namespace Kelm.Game;

/// <summary>The announcer's voice: one line at a time, which only a line of higher priority interrupts.</summary>
public sealed class BattleVoiceOverSystem
{
    private SceneObject? mEmitterObj;
    private bool mEnable;

    public void Init()
    {
        mEmitterObj = new("voice_over_emitter", Main.Instance?.Transform);
        AudioMgr.Instance.TryAddEmitter(mEmitterObj);
        mEnable = true;
    }

    public void Release()
    {
        if (mEmitterObj is null)
        {
            return;
        }

        AudioMgr.Instance.TryRemoveEmitter(mEmitterObj);
        mEmitterObj.Destroy();
        mEmitterObj = null;
    }

    public void SetEnable(bool enable) => mEnable = enable;

    public bool IsEnable() => mEnable && AudioMgr.Instance.AudioSettingMgr is { VoiceEnable: true, VoiceVolume: > 0 };

    public void PlayVoiceOver(int id)
    {
        if (!IsEnable() || mEmitterObj is null)
        {
            return;
        }

        var line = Table.Instance.GetVoiceOverProp(id);
        if (line is not { SoundId: not 0 })
        {
            SLogger.DebugFormat(
                line is null ? "voice_over_prop is null.prop_id:{0}" : "voice_over_prop sound_id is 0.prop_id:{0}",
                id
            );
            return;
        }
        if (GetPlayingLine() is { } playing)
        {
            if (playing.Id == id ? !line.EnableRepeated : playing.Priority >= line.Priority)
            {
                return;
            }

            AudioMgr.Instance.SoundMgr.StopSound(playing.SoundId, mEmitterObj);
        }
        AudioMgr.Instance.SoundMgr.PlaySound(line.SoundId, mEmitterObj);
    }

    /// <summary>The line being spoken; 0 for none.</summary>
    public int GetVoiceOverId() => GetPlayingLine()?.Id ?? 0;

    private VoiceOverProp? GetPlayingLine()
    {
        if (mEmitterObj is null || SoundEngine.GetPlayingIds(mEmitterObj) is not [var playingId, ..])
        {
            return null;
        }

        var eventId = SoundEngine.GetEventId(playingId);
        return eventId == 0
            ? null
            : Table.Instance.m_VoiceOverProp.Values.FirstOrDefault(line => PlayEventOf(line) == eventId);
    }

    private static uint? PlayEventOf(VoiceOverProp line) =>
        Table.Instance.GetAudioProp(line.SoundId)?.EventIds.GetValueOrDefault((int)AudioEventPostType.Play);
}
