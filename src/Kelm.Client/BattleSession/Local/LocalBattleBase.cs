/*
 * Runs a battle on the client alone, from loading to settlement. A subclass builds the BattleData
 * and hands it to TryEnter; load progress starts the battle at 100 percent, and from then on
 * Update turns elapsed time into frames. Commands wait in mFrames for its next frame, which goes
 * out through Send. The result stops the battle before it is judged. mFrames is set in TryEnter
 * and dropped in Reset; while it is null, frames and commands are ignored.
 */
using ProtoComm;
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>A battle without a server: it starts as soon as it is loaded, makes its own frames and judges itself.</summary>
public abstract class LocalBattleBase<T> : BattleSessionBase<T>
    where T : class, new()
{
    /// <summary>The player's uid in the battle, whatever the account's is.</summary>
    protected const ulong PlayerUid = 1;
    private const int FullyLoaded = 100;

    private LocalFrameSource? mFrames;

    protected static BattleData? NewBattleData(int levelId)
    {
        var data = BattleRecords.NewBattleData(
            levelId,
            (int)(long)Utils.GetUnixTimeStamp(),
            LocalFrameSource.FrameRate
        );
        data?.RankGradeId = 1;
        data?.SkillCardAvrLv = 1;
        return data;
    }

    protected abstract void ShowLoadProgress(int percent);

    protected virtual void Send(BattleFrameNtf frame) => BattleMgr.Instance.AddFrame(frame);

    protected virtual BattleStatistics Judge(BattleResultInfo result) => BattleRecords.Outcome(result);

    /// <summary>Prepares the battle and clears the screen for its loading; a failure leaves everything as it was.</summary>
    protected bool TryEnter(BattleData? data, bool isGuideLevel)
    {
        if (data is null)
        {
            return false;
        }

        if (data.Fighters.FirstOrDefault(fighter => fighter.Uid == PlayerUid) is not { } player)
        {
            SLogger.ErrorFormat("不存在SelfUid:{0}, 请检测SelfUid", PlayerUid);
            return false;
        }
        (BattleData, SelfUid, SelfTeamFlag) = (data, PlayerUid, player.TeamFlag);
        // The player's place in Fighters becomes the seat index on frames that carry commands, so
        // the list's order must not change afterwards.
        mFrames = new(data.Fighters.IndexOf(player), Send);
        RegisterEvent();
        if (!Prepare(data, isOffline: !isGuideLevel, isGuideLevel))
        {
            // Unlike the two returns above, this one comes after the session's state is set and
            // its events are registered, so both need undoing.
            CleanUp();
            ShowFailure();
            return false;
        }
        UIMgr.Instance.CloseAllUI(false);
        return true;
    }

    protected override void Update()
    {
        // Runs before the start as well; only the making of frames waits for IsStart.
        BattleMgr.Instance.Update();
        if (IsStart)
        {
            GenerateFrame();
        }
    }

    protected virtual void GenerateFrame() => mFrames?.GenerateFrame(Time.Delta);

    protected override void TakeCommand(SingleCommand command) => mFrames?.FilterCommand(command);

    protected override void OnPrepared() => GameStateMgr.Instance.ChangeState(EGameState.Battle);

    protected override void OnLoadProgress(int loaded, int total)
    {
        // Whole-number division rounds down, so 2 of 3 gives 66 and the battle does not start
        // early; a total of zero counts as loaded.
        var percent = total == 0 ? FullyLoaded : loaded * FullyLoaded / total;
        if (percent == FullyLoaded)
        {
            StartBattle();
        }

        ShowLoadProgress(percent);
    }

    protected override void OnBattleStart() => EventMgr.Instance.Dispatch(EEventType.CloseBattleLoading);

    protected override void OnBattleResult(BattleResultInfo result)
    {
        StopBattle();
        ShowSettlement(Judge(result));
    }

    protected override void Reset()
    {
        base.Reset();
        mFrames = null;
    }
}
