/*
 * Runs a chain of timed steps: the text waits hidden, is shown, the screen turns to portrait, and
 * the score opens. Each step starts the next, through After or through the callback of the turn.
 * mSequence holds the pending delay, which OnCloseData kills; the callback is not covered by that,
 * so OpenScore checks for itself that the view is still showing.
 */
namespace Kelm.Game;

/// <summary>Says that time has run out, then turns the screen upright and opens the score.</summary>
public sealed class ViewBattleTimeFinish : ViewBase<ScriptBattleTimeFinish>
{
    private Tween? mSequence;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateBattleTimeFinish, EEventType.CloseBattleTimeFinish);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mScript.textContent.Value = LanMgr.Instance.GetText("battle_time_finish");
        UIUtils.SetActive(mScript.content, false);
        After(BattleCameraOptionType.ViewTimeFinishDelayTime, OnShow);
    }

    protected override void OnCloseData() => mSequence?.Kill();

    /// <summary>
    /// One field is enough, since each step asks for its delay only after the previous one has
    /// fired.
    /// </summary>
    private void After(BattleCameraOptionType delay, Action step) =>
        mSequence = Tweens.DelayedCall(CameraData.Seconds(delay), step);

    private void OnShow()
    {
        UIUtils.SetActive(mScript.content, true);
        After(BattleCameraOptionType.ViewTimeFinishStayTime, ChangeScreenOrientation);
    }

    private void ChangeScreenOrientation()
    {
        // The battle layout is placed for portrait before the turn is requested, and the score
        // waits for the turn's callback.
        BattleSystem.Instance.BattleLayoutMgr?.PlaceForPortrait();
        OrientationAdaptMgr.Instance.SetOrientation(EScreenOrientationType.Portrait, OpenScore);
    }

    private void OpenScore()
    {
        // The battle may have been left while the screen turned.
        if (!IsShowing() || BattleSystem.Instance.SettlementDataSystem is not { } settlement)
        {
            return;
        }

        settlement.GetBattleSettlementData(out var isVictory, out var ownScore, out var enemyScore);
        // ViewScoreSettlement reads these as int1, int2 and bool1, so the own score must come
        // before the enemy's.
        EventMgr.Instance.Dispatch(EEventType.CreateScoreSettlement, ownScore, enemyScore, isVictory);
        EventMgr.Instance.Dispatch(EEventType.CloseBattleTimeFinish);
    }
}
