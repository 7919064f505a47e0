/*
 * Numbers the start-up and sign-in milestones for TraceEventMgr.TraceLoadingData, which sends the
 * value as step_id and the member's name, in snake case, as step_name. Renaming a member therefore
 * changes the reported data just as renumbering it does.
 */
namespace Kelm.Game;

/// <summary>The reported steps of start-up and sign-in. A failure is its step times 1000, plus 1.</summary>
public enum LoadStepType
{
    LoadingStart = 1,
    RepairUpdateError = 1001,
    /// <summary>
    /// A second error of step 1, hence 1 × 1000 + 2.
    /// </summary>
    CheckResourceError = 1002,
    CheckObb = 2,
    RequestConfig = 3,
    RequestConfigFailure = 3001,
    RequestConfigSuccess = 4,
    StartUpdate = 5,
    UpdateFinish = 7,
    StartLoadResource = 8,
    FinishLoadResource = 9,
    ChangeToLoginState = 10,
    RequestSdkLogin = 11,
    SdkLoginSuccess = 12,
    SdkLoginFailure = 12001,
    RequestConnectGateway = 13,
    ConnectGatewayFailure = 13001,
    ConnectGatewaySuccess = 14,
    RequestServerList = 15,
    RequestServerListFailure = 15001,
    RequestServerListSuccess = 16,
    RequestConnectGame = 17,
    ConnectGameFailure = 17001,
    ConnectGameSuccess = 18,
    RequestLoginGame = 19,
    LoginGameSuccess = 20,
    LoginGameFailure = 20001,
}
