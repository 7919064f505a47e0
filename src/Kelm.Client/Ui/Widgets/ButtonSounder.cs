namespace Kelm.Game;

/// <summary>Plays a sound when its object is clicked.</summary>
public sealed class ButtonSounder : Behaviour, IPointerClick
{
    /// <summary>A row of the audio table; 0 for silence.</summary>
    public int SoundId;

    public void OnPointerClick(PointerEvent pointer)
    {
        // The same click may have restarted the game.
        if (SoundId > 0 && SoundEngine.IsInitialized)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(SoundId);
        }
    }
}
