namespace Kelm.Game;

/// <summary>A screen that lies over the whole battle and announces things. It loads at once, so it misses no event.</summary>
public abstract class BroadcastView<TScript> : ViewBase<TScript>
    where TScript : ScriptViewBase
{
    protected static BattleSystem Mirror => BattleSystem.Instance;

    protected static float GlobalSeconds(GlobalType key) => Table.Instance.GetGlobalInt(key) / 1000f;

    protected static void PlayGlobalSound(GlobalType key) => PlayCue(Table.Instance.GetGlobalInt(key));

    /// <param name="soundId">0 for none.</param>
    protected static void PlayCue(int soundId)
    {
        if (soundId > 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(soundId);
        }
    }

    protected void InstallBroadcast(EEventType create, EEventType close)
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(create, close);
    }
}
