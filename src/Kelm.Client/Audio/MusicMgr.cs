namespace Kelm.Game;

/// <summary>The one background music. Music asked for while it is switched off starts when it is switched on.</summary>
public sealed class MusicMgr
{
    private int mCurMusicID;

    public void Init() => mCurMusicID = 0;

    public void Release() => StopMusic();

    public bool IsEnable() => AudioMgr.Instance.AudioSettingMgr.MusicEnable;

    public void PlayMusic(int musicID)
    {
        if (musicID == mCurMusicID)
        {
            return;
        }

        StopMusic();
        mCurMusicID = musicID;
        if (IsEnable())
        {
            AudioMgr.Instance.PostSoundEvent(musicID, AudioEventPostType.Play);
        }
    }

    public void StopMusic()
    {
        PauseMusic();
        mCurMusicID = 0;
    }

    public void PauseMusic() => PostCurrent(AudioEventPostType.Stop);

    public void ResumeMusic() => PostCurrent(AudioEventPostType.Play);

    private void PostCurrent(AudioEventPostType type)
    {
        if (mCurMusicID > 0)
        {
            AudioMgr.Instance.PostSoundEvent(mCurMusicID, type);
        }
    }
}
