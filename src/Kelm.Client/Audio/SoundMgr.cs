/*
 * Turns play and stop requests for a sound id into posts to the audio manager, with Post as the
 * one place where the on/off state is checked before anything is sent.
 */
namespace Kelm.Game;

/// <summary>Plays and stops sound effects by row id, while sound is switched on and audible.</summary>
public sealed class SoundMgr
{
    private static AudioMgr Audio => AudioMgr.Instance;

    /// <summary>
    /// A missing setting manager fails the pattern as well, so it counts as sound off, as does a
    /// volume of 0.
    /// </summary>
    public bool IsEnable() => Audio.AudioSettingMgr is { SoundEnable: true, SoundVolume: > 0 };

    /// <param name="obj">Where it plays; by default at the listener.</param>
    public void PlaySound(int id, SceneObject? obj = null) => Post(id, AudioEventPostType.Play, obj);

    public void StopSound(int id, SceneObject? obj = null) => Post(id, AudioEventPostType.Stop, obj);

    public void PlayModelSound(int modelSoundId, int skinId, SceneObject? obj)
    {
        // skinId serves just the log text, and a null obj is reported only while sound is on.
        if (obj != null)
        {
            PlaySound(modelSoundId, obj);
        }
        else if (IsEnable())
        {
            SLogger.ErrorFormat("PlayModelSound失败，obj is null. modelSoundId:{0}, skinId:{1}", modelSoundId, skinId);
        }
    }

    public void StopModelSound(int modelSoundId, int skinId, SceneObject? obj)
    {
        if (obj != null)
        {
            StopSound(modelSoundId, obj);
        }
        else if (IsEnable())
        {
            SLogger.ErrorFormat("StopModelSound失败，obj is null. modelSoundId:{0}, skinId:{1}", modelSoundId, skinId);
        }
    }

    private void Post(int id, AudioEventPostType type, SceneObject? obj)
    {
        if (!IsEnable())
        {
            return;
        }

        if (obj is null)
        {
            Audio.PostSoundEvent(id, type);
        }
        else
        {
            Audio.PostSoundEvent(id, type, obj);
        }
    }
}
