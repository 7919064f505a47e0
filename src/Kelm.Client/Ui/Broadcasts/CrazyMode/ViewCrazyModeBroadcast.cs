/*
 * Shows a fixed two-line banner when the battle enters overtime and hides it after a time from the
 * global table. OnCreateData prepares the texts and the duration, and mSequence is set only while
 * the hiding is pending.
 */
namespace Kelm.Game;

/// <summary>Announces the overtime that follows a draw at the time limit.</summary>
public sealed class ViewCrazyModeBroadcast : BroadcastView<ScriptCrazyModeBroadcast>
{
    private Sequence? mSequence;
    private float mDuration;

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateCrazyModeBroadcast, EEventType.CloseCrazyModeBroadcast);
        Shows(EEventType.BattleEnterCrazyMode, CatchUp.Live(OnEnterCrazyMode));
    }

    /// <summary>The banner while it is on screen; the notices under it wait unseen.</summary>
    public RectTransform? GetShownBanner() =>
        IsShowing() && IsResLoadFinish() && mScript.rectCrazyModeBroadcast.SceneObject.ActiveSelf
            ? mScript.rectCrazyModeBroadcast
            : null;

    protected override void OnCreateData(CoreEvent e)
    {
        HideBanner();
        mDuration = GlobalSeconds(GlobalType.CrazyModeBroadcastDuration);
        mScript.textDescOne.Value = LanMgr.Instance.GetText("broadcast_crazy_mode_1");
        mScript.textDescTwo.Value = LanMgr.Instance.GetText("broadcast_crazy_mode_2");
    }

    /// <summary>
    /// The field keeps the killed sequence; HideBanner clears it when OnCreateData runs again.
    /// </summary>
    protected override void OnCloseData() => mSequence?.Kill();

    private void OnEnterCrazyMode(CoreEvent e)
    {
        UIUtils.SetActive(mScript.rectCrazyModeBroadcast, true);
        // A repeated event while the banner is up keeps the first timer, so it does not extend the
        // display.
        mSequence ??= Tweens.DelayedCall(mDuration, HideBanner);
    }

    private void HideBanner()
    {
        UIUtils.SetActive(mScript.rectCrazyModeBroadcast, false);
        mSequence = null;
    }
}
