/*
 * Looks up a level message by the two ids in its event, plays its sound and hands it to the band
 * for its position. InitScript builds the bands from the binding, and both opening and closing the
 * data clear them, so that no message carries over. Update lets NoticeCover fade the whole screen
 * where it must give way.
 */
namespace Kelm.Game;

/// <summary>Shows the level's scripted messages, in three bands that run independently.</summary>
public sealed class ViewLevelBroadcast : BroadcastView<ScriptLevelBroadcast>
{
    private readonly Dictionary<LevelBroadcastPosType, LevelBroadcastBand> mBands = [];

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateLevelBroadcast, EEventType.CloseLevelBroadcast);
        mUpdateEnable = true;
        Shows(EEventType.UpdateLevelBroadcast, CatchUp.Live(OnUpdateLevelBroadcast));
    }

    public override void Update()
    {
        // The binding's boxes can be read only once the resource has loaded.
        if (IsResLoadFinish())
        {
            NoticeCover.Apply(GetRect(), mScript.rectTopBg, mScript.rectMidBg, mScript.rectBottomBg);
        }
    }

    protected override void InitScript()
    {
        mBands[LevelBroadcastPosType.Top] = new(mScript.rectTopBg, mScript.textTopBroadcast);
        mBands[LevelBroadcastPosType.Mid] = new(mScript.rectMidBg, mScript.textMidBroadcast);
        mBands[LevelBroadcastPosType.Bottom] = new(mScript.rectBottomBg, mScript.textBottomBroadcast);
        // The bands hold the binding's own objects, so they are dropped along with it.
        AtRelease(mBands.Clear);
    }

    protected override void OnCreateData(CoreEvent e) => ClearBands();

    protected override void OnCloseData() => ClearBands();

    private void ClearBands()
    {
        foreach (var band in mBands.Values)
        {
            band.Clear();
        }
    }

    private void OnUpdateLevelBroadcast(CoreEvent e)
    {
        if (Table.Instance.GetLevelBroadcastProp(e.int1, e.int2) is not { } message)
        {
            return;
        }

        // Unlike the other banners' cues, any id but 0 names a sound here.
        if (message.AudioId != 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(message.AudioId);
        }

        // A position without a band shows nothing, though its sound has already started.
        mBands.GetValueOrDefault(message.Pos)?.Show(message);
    }
}
