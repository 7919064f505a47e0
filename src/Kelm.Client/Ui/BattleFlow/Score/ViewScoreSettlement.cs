/*
 * Presents the battle's result and keeps its button locked for a countdown. OnCreateData stores
 * the scores and outcome from the event, fills in the texts, and starts the effect, the sound and
 * a looping sequence. The sequence calls TimeTick, which lowers mLeftTime through SetLeftTime, so
 * that count, button and label change together. Once the count is zero, OnBtnCloseClick leads to
 * the settlement or out of the battle. OnCloseData kills the sequence, which would otherwise loop
 * without end.
 */
namespace Kelm.Game;

/// <summary>Victory or defeat, with the reason and the score. Its button leads to the rewards, or out of the battle.</summary>
public sealed class ViewScoreSettlement : ViewBase<ScriptScoreSettlement>
{
    private UIEffect? mSettlementEffect;
    private Sequence? mSequence;
    private int mLeftTime;
    private bool mIsVictory;
    private int mOwnScore;
    private int mEnemyScore;
    /// <summary>
    /// Set back to true at each opening, so a false lasts for one showing at most.
    /// </summary>
    private bool mEnableShowScore = true;
    /// <summary>
    /// Not reset when the view opens or closes: the last value an event brought stays in force for
    /// later showings.
    /// </summary>
    private bool mEnableCreateSettlement = true;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateScoreSettlement, EEventType.CloseScoreSettlement);
        Shows(EEventType.UpdateShowScoreEnable, e => mEnableShowScore = e.bool1);
        Always(EEventType.UpdateCreateSettlementEnable, e => mEnableCreateSettlement = e.bool1);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnBtnCloseClick);

    protected override void OnCreateData(CoreEvent e)
    {
        (mOwnScore, mEnemyScore, mIsVictory, mEnableShowScore) = (e.int1, e.int2, e.bool1, true);
        var (effect, sound) = mIsVictory
            ? (EUIEffectType.SettlementVictoryEffect, GlobalType.VictorySoundId)
            : (EUIEffectType.SettlementDefeatedEffect, GlobalType.FailureSoundId);
        mSettlementEffect = this.PlayEffectOver(effect, mScript.rectEffectNode, 1);

        // The effect's confetti falls across the whole screen: the button stays above it, with the score panel.
        SetChildLayer(mScript.btnClose.SceneObject, 2);
        // Needs the scores and outcome stored above, as do the reason and the countdown's audio.
        SetScore();
        SetReason();
        OnShowSettlement();
        AudioMgr.Instance.MusicMgr.StopMusic();
        AudioMgr.Instance.SoundMgr.PlaySound(Table.Instance.GetGlobalInt(sound));
    }

    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mSettlementEffect?.Release();
        mSettlementEffect = null;
        (mIsVictory, mLeftTime, mOwnScore, mEnemyScore) = (false, 0, 0, 0);
    }

    private void SetScore()
    {
        mScript.textOwnScore.Value = $"{mOwnScore}";
        mScript.textEnemyScore.Value = $"{mEnemyScore}";
        SetChildLayer(mScript.rectInfoNode.SceneObject, 2);
    }

    private void SetReason()
    {
        // The first matching case wins, so the zero scores must come before the general cases. A
        // victory by 3 to 0 gives victory reason 1 and by 3 to 1 reason 2; a defeat by 0 to 2
        // gives failure reason 1 and by 1 to 2 reason 2.
        var key = (mIsVictory, mOwnScore, mEnemyScore) switch
        {
            (true, _, 0) => "settlement_victory_reason_1",
            (true, _, _) => "settlement_victory_reason_2",
            (false, 0, _) => "settlement_failure_reason_1",
            _ => "settlement_failure_reason_2",
        };
        mScript.textReason.Value = LanMgr.Instance.GetText(key);
    }

    private void OnShowSettlement()
    {
        // Rounded up to whole steps: 2.5 gives 3. With zero the button works at once.
        SetLeftTime((int)MathF.Ceiling(mScript.canClickDelayTime));
        UIUtils.SetActive(mScript.rectInfoNode, false);
        // A step lasts one second plus infoPopupDelayTime: with 0.5 and 3 steps, the button
        // unlocks after 4.5 seconds.
        mSequence = Tweens
            .Sequence()
            .AppendInterval(mScript.infoPopupDelayTime + 1)
            .AppendCallback(TimeTick)
            .SetLoops(Tween.Endless);
    }

    private void TimeTick()
    {
        // Starting from 3, the first two ticks leave 2 and 1 and go on to the score panel; the
        // third leaves 0 and ends the loop.
        SetLeftTime(mLeftTime - 1);
        if (mLeftTime > 0)
        {
            DelayShowInfo();
        }
        else
        {
            mSequence?.Kill();
        }
    }

    private void SetLeftTime(int steps)
    {
        // Kept at zero or above, because a countdown that starts at zero still gets one tick,
        // which would make it -1.
        mLeftTime = Math.Max(steps, 0);
        mScript.btnClose.Interactable = mLeftTime == 0;
        mScript.textLeftTime.Value =
            mLeftTime == 0
                ? LanMgr.Instance.GetText("settlement_left_time_click")
                : LanMgr.Instance.Format("settlement_left_time_not_click", mLeftTime);
    }

    private void DelayShowInfo()
    {
        // While the score is disabled, the panel stays hidden and its audio is skipped too.
        if (!mEnableShowScore)
        {
            return;
        }

        UIUtils.SetActive(mScript.rectInfoNode, true);
        BattleSystem.Instance.BattleAudioSystem?.ShowScoreSettlement(mIsVictory, mOwnScore, mEnemyScore);
    }

    private void OnBtnCloseClick()
    {
        // An offline battle exits directly, without opening the settlement, whatever
        // mEnableCreateSettlement says.
        if (BattleSystem.Instance.IsOffline)
        {
            OnClose();
            EventMgr.Instance.Dispatch(EEventType.SystemBattleExit);
            return;
        }
        // Online, the flag decides between opening the settlement, with the battle camera's state
        // set to None, and leaving the battle.
        if (mEnableCreateSettlement)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateSettlement);
            BattleCameraMgr.Instance.ChangeState(EBattleCameraState.None);
        }
        else
        {
            EventMgr.Instance.Dispatch(EEventType.SystemBattleExit);
        }
        OnClose();
    }
}
