/*
 * Takes an online battle from entering the match, through countdown and resource loading, to the
 * fight on screen. Enter prepares the battle, and StartLoading goes ahead once preparation and
 * countdown are both over, whichever ends last. OnLoadProgress then reports to the server while
 * that is still loading, or fills the loading screen locally. The battle starts only when the
 * resources are loaded and the server is fighting, so both BattleStartNtf and OnLoadProgress check
 * for the other half. SetGameBattleFight finally closes the loading screen, later for a player who
 * has missed frames to catch up on.
 */
using Google.Protobuf.Collections;
using static Kelm.Game.EBattleState;
using BattleServerState = ProtoComm.BattleServerState;
using ReportLoadingItem = ProtoPkg.ReportLoadingItem;

namespace Kelm.Game;

public sealed partial class MatchBattleSystem
{
    private const int FullyLoaded = 100;
    private const float ReportLoadingInterval = 0.5f;
    private const float CountdownTime = 3;

    /// <summary>
    /// Stays at zero for a player who rejoins, so that OnPrepared may start loading at once.
    /// </summary>
    private float mCountdownLeft;
    private float mLastReportLoadingTime;
    private bool mIsPrepareComplete;
    private bool mIsLoadComplete;
    private bool mWaitLoadingCompleteChangeMainState;
    private bool mBeforeEnterBattleStateFight;
    private bool mIsCatchingUp;

    private bool IsServerFighting => mBattleServerState == BattleServerState.BattleStateFight;

    public void ReportLoadingNtf(RepeatedField<ReportLoadingItem> items) =>
        EventMgr.Instance.Dispatch(EEventType.UpdateBattleLoading, items);

    public void BattleStartNtf(long battleStartTime)
    {
        // Recorded even when loading is unfinished: OnLoadProgress reads it and starts the battle
        // once the last resource is in.
        mBattleServerState = BattleServerState.BattleStateFight;
        SLogger.DebugFormat("BattleStartNtf BattleServerState:{0}", mBattleServerState);
        if (mIsLoadComplete)
        {
            StartBattle();
        }
        else
        {
            SLogger.Warning("waiting res loading finish!");
        }
    }

    protected override void OnPrepared()
    {
        mIsPrepareComplete = true;
        // While the countdown still runs, UpdateCountdown starts the loading instead when it ends.
        if (mCountdownLeft <= 0)
        {
            StartLoading();
        }
    }

    protected override void OnLoadProgress(int loaded, int total)
    {
        // A battle with nothing to load has loaded it all; counting that as none would never start it.
        var percent = total == 0 ? FullyLoaded : loaded * FullyLoaded / total;
        // Division rounds down, so 199 of 200 gives 99 and only a finished load gives 100. Once
        // set, the flag survives later calls with a lower percentage.
        mIsLoadComplete |= percent == FullyLoaded;
        if (mIsLoadComplete && mWaitLoadingCompleteChangeMainState)
        {
            SLogger.DebugFormat("Battle WaitLoadingCompleteChangeMainState:{0}", MatchInfo?.BattleUid);
            Exit();
        }
        else if (mBattleServerState == BattleServerState.BattleStateLoading)
        {
            ReportLoading(percent);
        }
        else
        {
            RestartGameBattleLoading(percent);
            if (mIsLoadComplete && IsServerFighting)
            {
                StartBattle();
            }
        }
    }

    protected override void OnBattleStart()
    {
        // A player who came in before the fight sees it at once. One who rejoined keeps the
        // loading screen until the missed frames have been played.
        mIsCatchingUp = mBeforeEnterBattleStateFight;
        if (!mIsCatchingUp)
        {
            SetGameBattleFight();
        }
        else
        {
            // Back in a battle that was fought already: its call to fight was heard at its start, minutes ago.
            BattleCameraMgr.Instance.BattleStartEnable = false;
        }
    }

    private void Enter()
    {
        if (BattleData is not { } data)
        {
            return;
        }

        mGameBattleState = BattleStateLoading;
        if (!Prepare(data, isOffline: false, isGuideLevel: false))
        {
            GiveUp();
        }
        else if (mIsLogin)
        {
            // If preparation is still running, this call returns without effect and OnPrepared
            // makes it again.
            StartLoading();
        }
        else
        {
            mCountdownLeft = CountdownTime;
            EventMgr.Instance.Dispatch(EEventType.CreateMatchSucessCountdown);
        }
    }

    private void UpdateCountdown()
    {
        // The first test stops the timer once it has run out. With 0.02 left and a frame of 0.03
        // it falls to -0.01 and loading starts; the next frame subtracts nothing and starts
        // nothing.
        if (mCountdownLeft > 0 && (mCountdownLeft -= Time.Delta) <= 0)
        {
            StartLoading();
        }
    }

    // The resource scan reads the soldier waves, which arrive with the preparation.
    private void StartLoading()
    {
        if (!mIsPrepareComplete)
        {
            SLogger.DebugFormat("wait PrepareComplete:{0}", mIsPrepareComplete);
            return;
        }
        SLogger.Debug("StartLoading");
        // Must be read now: the server may begin the fight during loading, and a later reading
        // would take an ordinary start for a rejoined battle.
        mBeforeEnterBattleStateFight = IsServerFighting;
        UIMgr.Instance.CloseAllUI(false);
        EventMgr.Instance.Dispatch(EEventType.CreateBattleLoading, BattleData, SelfTeamFlag);
        GameStateMgr.Instance.ChangeState(EGameState.Battle);
    }

    private void ReportLoading(int percent)
    {
        // The full value skips the interval, because the server must not miss it. Partial values
        // may be dropped: after 40 sent at 10.0, 55 at 10.3 is skipped and 70 at 10.6 goes out.
        if (percent != FullyLoaded)
        {
            if (Time.SinceStart - mLastReportLoadingTime <= ReportLoadingInterval)
            {
                return;
            }

            mLastReportLoadingTime = Time.SinceStart;
        }
        SendMsg.ReportLoadingReq(percent);
    }

    // A server that is past loading sends no reports, so the loading screen gets a list made here.
    private void RestartGameBattleLoading(int percent)
    {
        var items = BattleData?.Fighters.Select(fighter => new ReportLoadingItem
        {
            Uid = fighter.Uid,
            LoadingValue = fighter.Uid == SelfUid ? percent : FullyLoaded,
        });
        ReportLoadingNtf([.. items ?? []]);
    }

    private void CheckmRestartQuickExeFrame()
    {
        var mirror = BattleSystem.Instance;
        var newestFrame = BattleMgr.Instance.BattleMaxRecvFrame;
        // A newest frame of zero means that none has arrived, and it would also be the divisor
        // below.
        if (!IsStart || mGameBattleState != BattleStateLoading || newestFrame == 0 || BattleData is not { } data)
        {
            return;
        }

        if (mirror.IsQuickExe)
        {
            // Progress is the share of received frames already played: at frame 840 with a delay
            // of 60 and 1200 received, 900 * 100 / 1200 shows 75.
            RestartGameBattleLoading((mirror.CurFrame + data.BattleStartDelayFrame) * FullyLoaded / newestFrame);
        }
        // With only a few frames missed, quick execution never begins, and so never ends.
        else if (mIsCatchingUp && !mirror.IsFarBehind)
        {
            SetGameBattleFight();
        }
    }

    private void BattleSyncFrame(bool isQuickExe)
    {
        if (mGameBattleState != BattleStateLoading)
        {
            return;
        }

        SLogger.DebugFormat("BattleSyncFrame, IsQuickExe:{0}", isQuickExe);
        if (isQuickExe)
        {
            CheckmRestartQuickExeFrame();
        }
        else
        {
            SetGameBattleFight();
        }
    }

    private void SetGameBattleFight()
    {
        // Several paths lead here, from the battle's start and from the end of catching up. Only
        // the first has an effect, and a battle already settled cannot fall back into the fight.
        if (mGameBattleState != BattleStateLoading)
        {
            return;
        }

        mGameBattleState = BattleStateFight;
        // The quiet of the loading screen, where no frames come, is not the fight's.
        mLastFrameTime = Time.RealSinceStart;
        EventMgr.Instance.Dispatch(EEventType.CloseBattleLoading);
        BattleSystem.Instance.BattleLayoutMgr?.UpdateOrientation();
    }

    /// <summary>
    /// Leaving waits for the load to finish: the flag makes OnLoadProgress call Exit when it
    /// reaches the full value.
    /// </summary>
    private void ExitOnceLoaded()
    {
        if (mIsLoadComplete)
        {
            Exit();
        }
        else
        {
            mWaitLoadingCompleteChangeMainState = true;
        }
    }

    /// <summary>
    /// Called by Reset between battles. A load flag left set would let the next BattleStartNtf
    /// start a battle whose resources are not there yet.
    /// </summary>
    private void ResetLoading()
    {
        mCountdownLeft = mLastReportLoadingTime = 0;
        mIsPrepareComplete = mIsLoadComplete = mWaitLoadingCompleteChangeMainState = false;
        mBeforeEnterBattleStateFight = mIsCatchingUp = false;
    }
}
