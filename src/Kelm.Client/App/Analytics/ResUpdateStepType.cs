/*
 * Names the stages of a resource update for TraceEventMgr.TraceResUpdateData. Only the name is
 * sent, in snake case, and not the number, so renaming a member changes the report while
 * renumbering it does not.
 */
namespace Kelm.Game;

/// <summary>The reported steps of a resource update.</summary>
public enum ResUpdateStepType
{
    StartResUpdate = 0,
    RequestUpdateList = 1,
    RequestUpdateListFailure = 2,
    RequestUpdateListSuccess = 3,
    CheckUpdateNoUpdate = 4,
    CheckUpdateNewApp = 5,
    NewAppConfirm = 6,
    NewAppConfirmOk = 7,
    CheckUpdateNewRes = 8,
    CheckMobileDataConfirm = 9,
    CheckMobileDataConfirmOk = 10,
    CheckMobileDataConfirmCancel = 11,
    StartDownload = 12,
    DownloadError = 13,
    VerifyMD5 = 14,
    DownloadFinish = 15,
    StartUnzip = 16,
    UnzipError = 17,
    FinishUnzip = 18,
    StartPatch = 19,
    PatchError = 20,
    FinishPatch = 21,
    StartInstall = 22,
    InstallError = 23,
    FinishInstall = 24,
    FinishResUpdate = 25,
}
