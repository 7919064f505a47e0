using Kelm.Transport;
using ProtoComm;
using static Kelm.Game.EBattleState;

namespace Kelm.Game;

/// <summary>The session with the battle server for one online battle, from the match until the player leaves.</summary>
public sealed partial class MatchBattleSystem : BattleSessionBase<MatchBattleSystem>
{
    private EBattleState mGameBattleState;
    private BattleServerState mBattleServerState;
    private bool mIsLogin;

    public MatchInfo? MatchInfo { get; private set; }
    internal EBattleState State => mGameBattleState;

    private static Session? Connection => NetMgr.Instance.Battle;

    public bool IsFinishBattle() => mGameBattleState == BattleStateSettlement;

    /// <param name="isLogin">The player logged in while assigned to this battle, and rejoins it.</param>
    public void SetBattleData(MatchInfo? matchInfo, ulong selfUid, bool isLogin)
    {
        if (matchInfo is null)
        {
            return;
        }
        // A new login in mid-battle names the battle that is running already.
        if (matchInfo.BattleUid != MatchInfo?.BattleUid)
        {
            Exit();
        }

        RegisterEvent();
        (MatchInfo, SelfUid) = (matchInfo, selfUid);
        if (mGameBattleState != Non)
        {
            return;
        }

        mIsLogin = isLogin;
        BattleData = MatchBattleData.Build(matchInfo);
        SelfTeamFlag = BattleData?.Fighters.LastOrDefault(fighter => fighter.Uid == selfUid)?.TeamFlag ?? 0;
        if (BattleData is null)
        {
            // The server keeps the player in the battle until told, and refuses every search meanwhile. A battle that
            // this game could once play, rejoined at a sign-in, has had its seat taken, which the server does not give
            // up: its end settles it, and asking would only bring a refusal's tip. One that it never could play, as
            // when its match came only with the sign-in's record, it never joined.
            // A server that starts one such battle after another has the player told once.
            var isTold = true;
            if (matchInfo.BattleUid != 0 && !(isLogin && UnseenBattle.IsRemembered(matchInfo.BattleUid)))
            {
                isTold = PlayerSystem.Instance.MatchSystem?.Decline(matchInfo.BattleUid) ?? true;
            }

            GiveUp(isTold);
            return;
        }

        UnseenBattle.Remember(matchInfo.BattleUid);
    }

    public void ConnectBattleServer()
    {
        if (MatchInfo is not { } match || Connection is not { } session)
        {
            return;
        }

        session.ClearIPAddr();
        session.AddIPAddr(match.Ip, match.Port);
        foreach (var address in match.FastAddr)
        {
            session.SetFastUDPIPAddr(address.Ip, address.Port);
        }

        session.AsyncMultiIPConnect();
    }

    public void ConnectBattleRsp(int ret)
    {
        if (ret != 0)
        {
            SLogger.WarningFormat("ConnectBattleRsp ret:{0}", ret);
            LoseBattle(Exit, "ConnectBattleRsp not support GameBattleState:{0}");
        }
        else if (!Enum.IsDefined(mBattleServerState))
        {
            SLogger.ErrorFormat("ConnectBattleRsp not support BattleServerState:{0}", mBattleServerState);
        }
        else if (mGameBattleState == Non)
        {
            Enter();
        }
        else if (mGameBattleState == BattleStateLoading && mIsLoadComplete)
        {
            if (IsServerFighting)
            {
                StartBattle();
            }
            else
            {
                ReportLoading(FullyLoaded);
            }
        }
    }

    public void BattleStateNtf(int state)
    {
        mBattleServerState = (BattleServerState)state;
        SLogger.DebugFormat("BattleStateNtf BattleServerState:{0}", mBattleServerState);
    }

    protected override void RegisterEvent()
    {
        base.RegisterEvent();
        Listen(EEventType.SystemBattleOnConnectBattleReq, _ => OnConnectBattleReq());
        Listen(EEventType.SystemBattleDisconnect, e => OnBattleDisconnect((DisconnectReason)e.int1));
        Listen(EEventType.SystemSyncFrameHash, e => OnSyncFrameHash(e.int1, e.ulong1));
        Listen(EEventType.SystemBattleQuickExeState, e => BattleSyncFrame(e.bool1));
    }

    protected override void Update()
    {
        CheckGetHistoryFrame();
        BattleMgr.Instance.Update();
        CheckSendStatusHash();
        CheckmRestartQuickExeFrame();
        UpdateCountdown();
    }

    protected override void Exit()
    {
        if (mGameBattleState == Non)
        {
            return;
        }

        mGameBattleState = Non;
        base.Exit();
        PlayerSystem.Instance.QuestSystem?.ResetQuestCacheInfos();
    }

    protected override void Reset()
    {
        base.Reset();
        // A connection left open would refuse the next battle's.
        if (MatchInfo is not null)
        {
            DisConnectBattleServer();
        }

        (MatchInfo, mGameBattleState, mBattleServerState, mIsLogin) = (null, Non, default, false);
        ResetLoading();
        ResetFrames();
    }

    private static void DisConnectBattleServer()
    {
        Connection?.Close();
        Connection?.ClearSequence();
    }

    private void OnConnectBattleReq()
    {
        if (MatchInfo is { } match)
        {
            SendMsg.ConnectBattleReq(SelfUid, match.BattleHandle, match.FighterHandle, match.BattleKey);
        }
    }

    private void OnBattleDisconnect(DisconnectReason reason)
    {
        SLogger.InfoFormat("BattleSession:{0}, GameBattleState:{1}", reason, mGameBattleState);
        if (reason == DisconnectReason.ServerClose)
        {
            LoseBattle(OfferToLeave, "OnBattleDisconnect ServerClose not support GameBattleState:{0}");
        }
        else
        {
            LoseBattle(() => OfferToReconnect(reason), "OnBattleDisconnect not support GameBattleState:{0}");
        }
    }

    /// <summary>The server no longer has this client in the battle.</summary>
    private void LoseBattle(Action duringFight, string unsupported)
    {
        switch (mGameBattleState)
        {
            case Non:
                GiveUp();
                break;
            case BattleStateLoading:
                ExitOnceLoaded();
                break;
            case BattleStateFight:
                duringFight();
                break;
            case BattleStateSettlement:
                break;
            default:
                SLogger.ErrorFormat(unsupported, mGameBattleState);
                break;
        }
    }

    /// <summary>Drops a match that was never entered. A player who was rejoining goes on to the lobby.</summary>
    /// <param name="isTold">Whether the player is told that it failed.</param>
    private void GiveUp(bool isTold = true)
    {
        CleanUp();
        GameStateMgr.Instance.ChangeState(EGameState.Main);
        // Where the match was found in the lobby, the lobby does not load again to end the awards' wait for the battle.
        PlayerSystem.Instance.AssetSystem?.EndHold();
        if (isTold)
        {
            ShowFailure();
        }
    }

    private void OfferToLeave() => ShowDialog("battle_exit_confirm", Exit);

    // The dialog says why, so that a server that sent more than the game takes does not blame the player's network.
    private static void OfferToReconnect(DisconnectReason reason)
    {
        EventMgr.Instance.Dispatch(EEventType.CloseNetConnectTips);
        if (NetMgr.Instance.Battle is { } battle)
        {
            battle.Judge.Lose(reason);
        }
        else
        {
            ConnectionNotice.End(reason);
        }
    }
}
