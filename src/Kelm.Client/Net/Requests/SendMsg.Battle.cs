using ProtoComm;

namespace Kelm.Game;

public static partial class SendMsg
{
    private const ESessionType ToBattle = ESessionType.Battle;

    /// <param name="callOff">Calls the search off should it run after the player was told that it failed.</param>
    /// <returns>The request's number.</returns>
    public static ulong MakeMatchReq(int matchType, int fightMode, Func<bool>? callOff = null) =>
        Ask(
            new()
            {
                MakeMatchReq = new() { MatchType = matchType, FightMode = fightMode },
            },
            undo: callOff
        );

    public static void CancelMatchReq() => Ask(new() { CancelMatchReq = new() });

    /// <summary>Calls off a search that the player does not wait for, with no mask and no word of its answer.</summary>
    /// <returns>The request's number.</returns>
    public static ulong CallOffMatchReq() => Own(Tell(new() { CancelMatchReq = new() }));

    public static void SetFightHeroReq(int heroId) => Ask(new() { SetFightHeroReq = new() { HeroId = heroId } });

    public static void SetFightModeReq(int fightMode) =>
        Ask(new() { SetFightModeReq = new() { FightMode = fightMode } }, ToBattle);

    public static void ConnectBattleReq(ulong uid, int battleHandle, int fighterHandle, uint battleKey) =>
        Ask(
            new()
            {
                ConnectBattleReq = new()
                {
                    Uid = uid,
                    BattleHandle = battleHandle,
                    FighterHandle = fighterHandle,
                    BattleKey = battleKey,
                },
            },
            ToBattle
        );

    /// <param name="loadingValue">In percent.</param>
    public static void ReportLoadingReq(int loadingValue) =>
        Tell(new() { ReportLoadingReq = new() { LoadingValue = loadingValue } }, ToBattle);

    public static void ProcBattleReq(OperateCommand command) =>
        Tell(new() { ProcBattleReq = new() { OperateCommand = command } }, ToBattle);

    public static void ProcBattleReqStatusHash(IEnumerable<FrameStatus> statuses) =>
        Tell(new() { ProcBattleReq = new() { FrameStatus = { statuses } } }, ToBattle);

    public static void GetHistoryFrameReq(int startFrame, int count) =>
        Tell(
            new()
            {
                GetHistoryFrameReq = new() { StartFrame = startFrame, Count = count },
            },
            ToBattle
        );

    public static void ReportBattleReq(BattleStatistics statistics) =>
        Tell(new() { ReportBattleReq = new() { BattleStatistics = statistics } }, ToBattle);

    /// <summary>Leaves a battle that the game will not play before taking its seat, with no mask and no word of its answer.</summary>
    /// <returns>The request's number.</returns>
    public static ulong LeaveUnplayableBattleReq(ulong battleUid) =>
        Own(
            Tell(
                new()
                {
                    BattleAgainReq = new() { BattleUid = battleUid, AgainFlag = false },
                }
            )
        );

    public static void BattleAgainReq(ulong battleUid, bool againFlag) =>
        Ask(
            new()
            {
                BattleAgainReq = new() { BattleUid = battleUid, AgainFlag = againFlag },
            }
        );
}
