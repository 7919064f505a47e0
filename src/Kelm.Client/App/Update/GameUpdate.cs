/*
 * Finds out whether a newer version is published and keeps the state that the download relies on.
 * Init sets the installed version and the addresses, CheckUpdate requests the update list, and
 * CheckCb sorts the answer into an app update, a resource update, nothing to do or an error. For a
 * resource update the matching entry stays in mUpdateVersionItem, without which StartDownload
 * reports an error. Release cancels the check, the download and the file steps together.
 */
using Google.Protobuf;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>
/// Brings the resources up to the newest published version. Its caller connects the callbacks, calls
/// <see cref="CheckUpdate"/>, and after <see cref="OnCheckNewResVersion"/> calls <see cref="StartDownload"/>.
/// </summary>
public sealed partial class GameUpdate : Singleton<GameUpdate>
{
    public Action? OnCheckStart;
    public Action<string>? OnCheckError;
    public Action<string, string>? OnCheckNewAppVersion;
    public Action<VersionInfo, int>? OnCheckNewResVersion;
    public Action? OnUpdateFinish;

    /// <summary>
    /// A float, so that the division keeps its fraction: 1,572,864 bytes give 1.5, where whole
    /// numbers would give 1.
    /// </summary>
    private const float Megabyte = 1024 * 1024;

    private UpdateList? mUpdateList;
    private UpdateVersionItem? mUpdateVersionItem;
    private VersionInfo mCurVersion;
    private string mCheckRelativeUrl = "";
    private IReadOnlyList<string> mBaseCdnUrls = [];
    private WebReqTextMultiUrl? mCheckWebReq;
    private bool mIsUpdateChecking;

    /// <summary>What a check found.</summary>
    public enum CheckUpdateType
    {
        None = 0,
        App = 1,
        Res = 2,
    }

    /// <summary>
    /// Has to come before CheckUpdate, which without base addresses has nowhere to ask. A repeated
    /// call first cancels what is running, then clears the old list and entry so that StartDownload
    /// cannot use them for the new version.
    /// </summary>
    public void Init(VersionInfo versionInfo, string checkRelativeUrl, IReadOnlyList<string> baseCdnUrls)
    {
        SLogger.InfoFormat("check_relative_url:{0}", checkRelativeUrl);
        Release();
        (mCurVersion, mCheckRelativeUrl, mBaseCdnUrls) = (versionInfo, checkRelativeUrl, baseCdnUrls);
        (mUpdateList, mUpdateVersionItem) = (null, null);
    }

    public void Release()
    {
        // Running steps hold this token and notice the cancellation at their next progress report,
        // so a worker may still be busy when Release returns.
        mStepCts?.Cancel();
        mStepCts = null;
        ReleaseCheck();
        ReleaseDownload();
    }

    public void ReleaseCheck()
    {
        mCheckWebReq?.Cancel();
        (mCheckWebReq, mIsUpdateChecking) = (null, false);
    }

    public string? GetAppUrl() => mUpdateList?.UpdateAppPath;

    public void CheckUpdate()
    {
        if (mIsUpdateChecking)
        {
            SLogger.Error("already have another check update.");
            return;
        }
        Trace(ResUpdateStepType.RequestUpdateList);
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.StartUpdate);
        SLogger.Info("start check update");
        // Set before OnCheckStart, so that a handler which calls CheckUpdate again is turned away.
        // ReleaseCheck clears it.
        mIsUpdateChecking = true;
        OnCheckStart?.Invoke();
        mCheckWebReq = new();
        mCheckWebReq.LoadFromWeb(AddressesOf(mCheckRelativeUrl), CheckCb);
    }

    private static void Trace(ResUpdateStepType step) => TraceEventMgr.Instance.TraceResUpdateData(step);

    private static void Fail(string logFormat, string error, ResUpdateStepType step, Action<string>? callback)
    {
        // The error is logged and traced before the callback, so a handler that starts over at
        // once leaves the records in order.
        SLogger.ErrorFormat(logFormat, error);
        TraceEventMgr.Instance.TraceResUpdateData(step, ("error", error));
        callback?.Invoke(error);
    }

    // Bundles hold scripts, and only a digest from the list vouches for them: the way here must be trustworthy.
    private static bool IsSecure(string baseUrl)
    {
        // Plain http passes only for a loopback host. Text that does not parse as an absolute
        // address is refused with the same warning.
        if (
            Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        )
        {
            return true;
        }

        SLogger.WarningFormat("updates are not taken from {0}: it is not https", baseUrl);
        return false;
    }

    /// <summary>
    /// Serves both the list and the archive, so neither is requested from a refused base. The order
    /// of the bases is kept, and the result is empty when none passes.
    /// </summary>
    private List<string> AddressesOf(string relative) =>
        [.. mBaseCdnUrls.Where(IsSecure).Select(baseUrl => $"{baseUrl}/{relative}")];

    private void CheckCb(bool isSucceed, string? error, string? content)
    {
        try
        {
            mUpdateList = isSucceed ? JsonParser.Default.Parse<UpdateList>(content ?? "") : null;
        }
        catch (Exception parseError) when (parseError is InvalidJsonException or InvalidProtocolBufferException)
        {
            (mUpdateList, error) = (null, parseError.Message);
        }

        // The order of these cases matters: a newer app version is looked for first, so a client
        // that needs one is not offered resources. A published version equal to or older than the
        // installed one means there is nothing to do.
        if (mUpdateList is not { LatestVersion: not "" } list)
        {
            CheckUpdateError(error ?? "update list is null or empty");
        }
        else if (!VersionInfo.TryParseFrom(list.LatestVersion, out var published))
        {
            CheckUpdateError("parse cdn version failed. origin latest version:" + list.LatestVersion);
        }
        else if (published.CompareAppVersion(mCurVersion) > 0)
        {
            CheckUpdateFinish(CheckUpdateType.App, published);
        }
        else if (published.CompareVersion(mCurVersion) <= 0)
        {
            CheckUpdateFinish(CheckUpdateType.None, default);
        }
        else if (list.UpdateVersionMap.TryGetValue(mCurVersion.ToVersionString(), out mUpdateVersionItem))
        {
            // The map is keyed by the installed version, not the published one, so a client
            // without an entry ends in the error below even though something newer exists. The
            // lookup writes straight into the field that StartDownload reads.
            CheckUpdateFinish(CheckUpdateType.Res, published);
        }
        else
        {
            CheckUpdateError(
                "can not find corresponding update version info, cur version:" + mCurVersion.ToVersionString()
            );
        }
    }

    private void CheckUpdateError(string error)
    {
        // Clears the checking flag before the callback, so that a handler of OnCheckError can call
        // CheckUpdate again.
        ReleaseCheck();
        Fail("check update error : {0}", error, ResUpdateStepType.RequestUpdateListFailure, OnCheckError);
    }

    private void CheckUpdateFinish(CheckUpdateType type, VersionInfo newVersion)
    {
        SLogger.InfoFormat("check update finish, updateType:{0}", type);
        Trace(ResUpdateStepType.RequestUpdateListSuccess);
        ReleaseCheck();
        if (type == CheckUpdateType.Res && mUpdateVersionItem is { } archive)
        {
            SLogger.InfoFormat(
                "download file name:{0}, downloadSize:{1:0.00}M",
                archive.UpdateFilePath,
                archive.UpdateFileSize / Megabyte
            );
            Trace(ResUpdateStepType.CheckUpdateNewRes);
            OnCheckNewResVersion?.Invoke(newVersion, archive.UpdateFileSize);
        }
        else if (type == CheckUpdateType.App && GetAppUrl() is { } appUrl)
        {
            SLogger.Info("update_app_path:" + appUrl);
            Trace(ResUpdateStepType.CheckUpdateNewApp);
            OnCheckNewAppVersion?.Invoke(newVersion.ToVersionString(), appUrl);
        }
        else
        {
            Trace(ResUpdateStepType.CheckUpdateNoUpdate);
            // With nothing to install, OnUpdateFinish is raised all the same, so the caller goes
            // on from one callback in both cases.
            UpdateFinish();
        }
    }

    private void UpdateFinish()
    {
        SLogger.Info("finish install update");
        Trace(ResUpdateStepType.FinishResUpdate);
        OnUpdateFinish?.Invoke();
    }
}
