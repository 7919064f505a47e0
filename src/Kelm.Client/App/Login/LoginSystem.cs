using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>Walks from the account's credentials, by way of the gateway, to a player who is logged in to a game server.</summary>
public sealed class LoginSystem : Singleton<LoginSystem>
{
    private ServerIpItem? mIpItem;
    private string mGsToken = "";
    private string mConnSvrIp = "";
    private int mConnSvrPort;
    private string mUsername = "";
    private string mPassword = "";
    private bool mIsLogin;

    // An accepted sign-in whose record has not come yet: what completes it, and since when it waits.
    private (Action Complete, long Since)? mAwaitedRecord;

    /// <summary>
    /// How long a sign-in that the server has accepted waits for the player's record, which the server sends first but
    /// which may come a little after its reply.
    /// </summary>
    public static readonly TimeSpan RecordPatience = TimeSpan.FromSeconds(4);

    /// <summary>How long a sign-in on the login screen is taken to wait for its answers, at most.</summary>
    public static readonly TimeSpan SignInPatience = TimeSpan.FromSeconds(5);

    // When the latest sign-in began, on the real clock; null once an answer ended it.
    private float? mSignInSince;

    // Since when the gateway has been asked for the game server, until it answers.
    private long? mGatewayAskedAt;

    // Whether this sign-in has asked for the lobby ahead: a gateway's connection made again asks the gateway again.
    private bool mIsLobbyAsked;

    /// <summary>When false, a login that completes on the login screen stays there.</summary>
    public bool EnableChangeToMainStateAfterLogin { get; set; } = true;

    private static TraceEventMgr Trace => TraceEventMgr.Instance;

    public void Init()
    {
        EnableChangeToMainStateAfterLogin = true;
        if (ConfigMgr.Instance.GetServerConfig() is [var first, ..])
        {
            mIpItem = first;
        }
        else
        {
            SLogger.Error("servers is null");
        }
    }

    public void Release()
    {
        (mAwaitedRecord, mGatewayAskedAt) = (null, null);
        if (!mIsLogin)
        {
            return;
        }

        try
        {
            Logout();
        }
        finally
        {
            mIsLogin = false;
        }
    }

    public bool IsLogin() => mIsLogin;

    /// <summary>
    /// Whether a sign-in begun on the login screen, within <see cref="SignInPatience"/>, still waits for an answer: the
    /// gateway's, the game server's or the account's, each of which the next step follows at once.
    /// </summary>
    public bool IsSigningIn =>
        !mIsLogin
        && mSignInSince is { } since
        && Time.RealSinceStart - since < SignInPatience.TotalSeconds
        && GameStateMgr.Instance.IsInState(EGameState.Login);

    /// <summary>Notes that the account's sign-in has begun.</summary>
    public void BeginSignIn() => mSignInSince = Time.RealSinceStart;

    /// <summary>Whether an accepted sign-in has waited for its record longer than <see cref="RecordPatience"/>.</summary>
    public bool IsRecordOverdue() =>
        mAwaitedRecord is { Since: var since } && Time.Provider.GetElapsedTime(since) >= RecordPatience;

    /// <summary>
    /// Whether the gateway has been asked for the game server longer than the patience ago and has not answered; the
    /// wait is ended by the question, so that it is told once.
    /// </summary>
    public bool GiveUpGatewayAfter(TimeSpan patience)
    {
        if (mGatewayAskedAt is not { } asked || Time.Provider.GetElapsedTime(asked) < patience)
        {
            return false;
        }

        mGatewayAskedAt = null;
        return true;
    }

    /// <summary>Ends the wait of an accepted sign-in for its record, which did not come; the connection goes with it.</summary>
    public void GiveUpRecord()
    {
        if (mAwaitedRecord is null)
        {
            return;
        }

        mAwaitedRecord = null;
        SLogger.Error("playerInfo.AccountInfo is null || playerInfo.RoleInfo is null!");
        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
    }

    /// <summary>Goes on with an accepted sign-in that waited for the record that has now come.</summary>
    public void OnPlayerRecord()
    {
        if (mAwaitedRecord is not { Complete: var complete } || !HasRecord())
        {
            return;
        }

        mAwaitedRecord = null;
        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
        complete();
    }

    public string GetGameSvrIp() => mConnSvrIp;

    public int GetGameSvrPort() => mConnSvrPort;

    public ServerIpItem? GetConnectSvr() => mIpItem;

    public string? GetConnectSvrName() => mIpItem?.name;

    public void SetConnIpPort(ServerIpItem item) => mIpItem = item;

    public void SetUsernamePassword(string username, string password) => (mUsername, mPassword) = (username, password);

    public string GetUsername() => mUsername;

    public string GetPassword() => mPassword;

    public void UpdateGsToken(string gsToken) => mGsToken = gsToken;

    public void ConnectGateway()
    {
        (mGatewayAskedAt, mIsLobbyAsked) = (null, false);
        NetMgr.Instance.Close();
        Trace.TraceLoadingData(LoadStepType.RequestConnectGateway);
        Connect(NetMgr.Instance.Gateway, mIpItem?.ip.Zip(mIpItem.port) ?? []);
    }

    public void QueryGameSvrReq()
    {
        Trace.TraceLoadingData(LoadStepType.RequestServerList);
        SendMsg.QueryGameSvrReq(mUsername, mPassword, ChannelMgr.Instance.GetChannel());
        mGatewayAskedAt = Time.Provider.GetTimestamp();
        // Read while the servers answer the sign-in. Begun with the connection to the gateway, the lobby's templates were
        // made in the frame that took its answer, before the request went.
        if (!mIsLobbyAsked && GameStateMgr.Instance.IsInState(EGameState.Login))
        {
            mIsLobbyAsked = true;
            LobbyResLoader.Instance.LoadAhead();
        }
    }

    public void QueryGameSvrRsp(Msg msg)
    {
        mGatewayAskedAt = null;
        if (msg.Head.Ret != 0)
        {
            mSignInSince = null;
            OnGatewayRefusal((RetErrorCode)msg.Head.Ret);
        }
        else if (msg.CsBody?.QueryGameSvrRsp is { } answer)
        {
            Trace.TraceLoadingData(LoadStepType.RequestServerListSuccess);
            (mGsToken, mConnSvrIp, mConnSvrPort) = (answer.GsToken, answer.ConnSvrIp, answer.ConnSvrPort);
            StartConnectGame();
        }
    }

    public void LoginGame(bool isReconnect)
    {
        Trace.TraceLoadingData(LoadStepType.RequestLoginGame);
        SendMsg.LoginReq(mGsToken, GameUtil.GetFightCheckNumber(), isReconnect);
    }

    public void LoginRsp(int ret)
    {
        mAwaitedRecord = null;
        if (ret == 0 && AwaitsRecord(CompleteLogin))
        {
            return;
        }

        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
        if (ret != 0)
        {
            mSignInSince = null;
            OnLoginRefusal((RetErrorCode)ret);
            return;
        }
        CompleteLogin();
    }

    public void CreateRoleReq(string name) => SendMsg.CreateRoleReq(name);

    public void CreateRoleRsp(int ret)
    {
        if (ret == 0)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseCreateRole);
            if (!AwaitsRecord(LoginSucess))
            {
                LoginSucess();
            }
            return;
        }
        SLogger.WarningFormat("CreateRoleRsp ErrorCode:{0}", (RetErrorCode)ret);
        if (NicknameEventOf((RetErrorCode)ret) is { } complaint)
        {
            EventMgr.Instance.Dispatch(complaint);
        }
    }

    /// <summary>Whether the player's record names a running battle that this build can join again.</summary>
    public bool IsInBattle() =>
        PlayerSystem.Instance.GetPlayerInfo()?.MatchInfo is { BattleHandle: > 0 } match && IsFightNumberEqual(match);

    private static bool HasRecord() =>
        PlayerSystem.Instance.GetPlayerInfo() is { AccountInfo: not null, RoleInfo: not null };

    // The server sends the record before its reply, but the two may come apart on the way, with other messages between:
    // the sign-in goes on when the record comes, and fails with the connection when it does not come in time.
    private bool AwaitsRecord(Action complete)
    {
        if (HasRecord())
        {
            return false;
        }

        SLogger.Warning("The sign-in was accepted before the player's record came; it waits for the record.");
        mAwaitedRecord = (complete, Time.Provider.GetTimestamp());
        // The title keeps its mask meanwhile: its button would start the sign-in over.
        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, true);
        return true;
    }

    private void CompleteLogin()
    {
        LoginSucess();
        Trace.TraceLoadingData(LoadStepType.LoginGameSuccess);
    }

    private static bool IsFightNumberEqual(MatchInfo match) =>
        match.Fighter.FirstOrDefault()?.PlayerInfo?.AccountInfo?.FightCheckNum == GameUtil.GetFightCheckNumber();

    private static void Logout()
    {
        PlayerSystem.Instance.ReleasePlayerData();
        MatchBattleSystem.Instance.Release();
        LocalGuideBattle.Instance.Release();
        SendMsg.Logout();
    }

    private static void Connect(Session? session, IEnumerable<(string Ip, int Port)> addresses)
    {
        session?.ClearIPAddr();
        foreach (var (ip, port) in addresses)
        {
            session?.AddIPAddr(ip, port);
        }

        session?.AsyncMultiIPConnect();
    }

    private void StartConnectGame()
    {
        Trace.TraceLoadingData(LoadStepType.RequestConnectGame);
        SLogger.InfoFormat("StartConnectGame, Ip:{0}, Port:{1}", mConnSvrIp, mConnSvrPort);
        Connect(NetMgr.Instance.Game, [(mConnSvrIp, mConnSvrPort)]);
    }

    private static void OnGatewayRefusal(RetErrorCode code)
    {
        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, false);
        TraceRefusal(LoadStepType.RequestServerListFailure, code);
        switch (code)
        {
            case RetErrorCode.RetUserAuthNotInNameList:
                SLogger.Warning("用户没有通过黑白名单验证");
                UIUtils.CreateNoBtnConfirmUI(
                    LanMgr.Instance.GetText("account_ban_login_failed"),
                    LanMgr.Instance.GetText("account_ban_region_not_open")
                );
                break;
            case RetErrorCode.RetAccountPasswordError:
                SLogger.Error("RetAccountPasswordError");
                break;
            case RetErrorCode.RetAccountNotSaved:
                UIUtils.CreateSingleConfirmUI(
                    LanMgr.Instance.GetText("login_account_not_saved_title"),
                    LanMgr.Instance.GetText("login_account_not_saved")
                );
                break;
            default:
                ChannelMgr.ShowLoginFailed();
                break;
        }
    }

    private static void OnLoginRefusal(RetErrorCode code)
    {
        TraceRefusal(LoadStepType.LoginGameFailure, code);
        SLogger.InfoFormat("LoginRsp ErrorCode:{0}", code);
        switch (code)
        {
            case RetErrorCode.RetGsTokenExpire:
                ConnectionNotice.End(null);
                break;
            case RetErrorCode.RetNoRole:
                EventMgr.Instance.Dispatch(EEventType.CreateCreateRole);
                break;
            case RetErrorCode.RetLoginBan:
                // The ban comes in a notification of its own.
                break;
            default:
                ChannelMgr.ShowLoginFailed();
                break;
        }
    }

    private static void TraceRefusal(LoadStepType step, RetErrorCode code) =>
        Trace.TraceLoadingData(step, ("error_code", (int)code), ("error", code.ToString()));

    private static EEventType? NicknameEventOf(RetErrorCode code) =>
        code switch
        {
            RetErrorCode.RetNicknameError => EEventType.RetNicknameError,
            RetErrorCode.RetNicknameExist => EEventType.RetNicknameExist,
            RetErrorCode.RetNicknameEmpty => EEventType.RetNicknameEmpty,
            RetErrorCode.RetNicknameLengthTooLoog => EEventType.RetNicknameLengthTooLoog,
            RetErrorCode.RetNicknameContainShieldKeywords => EEventType.RetNicknameContainShieldKeywords,
            _ => null,
        };

    private void LoginSucess()
    {
        GuideSystem.Instance.OnLoginSucess();
        if (PlayerSystem.Instance.GetPlayerInfo() is not { AccountInfo: { } account, RoleInfo: { } role } player)
        {
            SLogger.Error("playerInfo.AccountInfo is null || playerInfo.RoleInfo is null!");
            return;
        }
        var level = role.RoleLevel.ToString();
        ChannelMgr.Instance.EnterGame(
            $"{account.Uid}",
            role.Nickname,
            level,
            "",
            account.RegTime,
            PlayerSystem.Instance.GetServerEnv()
        );
        Trace.SetVNXPropertyRoleLevel(level);
        Trace.SetVNXPropertyRankGradeId(player.FightDataInfo?.RankGradeInfo?.MaxRankGradeId.ToString());
        TakePlayerOn(player);
        mIsLogin = true;
    }

    private void TakePlayerOn(PlayerInfo player)
    {
        var states = GameStateMgr.Instance;
        if (IsInBattle())
        {
            SLogger.Info("InBattle...");
            MatchBattleSystem.Instance.SetBattleData(player.MatchInfo, PlayerSystem.Instance.GetUID(), true);
            MatchBattleSystem.Instance.ConnectBattleServer();
        }
        else if (states.IsInState(EGameState.Battle))
        {
            if (MatchBattleSystem.Instance.IsFinishBattle())
            {
                UnseenBattle.TellAfterSignIn();
                EventMgr.Instance.Dispatch(EEventType.SystemBattleExit);
            }
        }
        else
        {
            UnseenBattle.TellAfterSignIn();
            if (states.GetCurState() is GameStateMain lobby)
            {
                lobby.RefreshMainUI();
            }
            else if (!states.IsInState(EGameState.Login) || EnableChangeToMainStateAfterLogin)
            {
                states.ChangeState(EGameState.Main);
            }
        }
    }
}
