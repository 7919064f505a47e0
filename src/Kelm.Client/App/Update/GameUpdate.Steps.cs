/*
 * Carries an update from the entry that a check left in mUpdateVersionItem to an installed result.
 * StartDownload either fetches the archive or goes straight on with one of the listed length, and
 * both ways meet in VerifyAndInstall. That starts a chain under one cancellation token: the digest
 * check, then DownloadFinish, which hands three Step records to Run in order. Attempt turns what
 * the work throws into a message, so the first failure ends the chain. The chain gets to
 * UpdateFinish only when its last step has succeeded.
 */
using Proto.Resource;
using static Kelm.Game.ResUpdateStepType;

namespace Kelm.Game;

// Download, verify, unpack, patch, install. The file work runs on a worker; every callback comes on the main thread.
public sealed partial class GameUpdate
{
    public Action<int, int>? OnDownloadStart;
    public Action<int, int>? OnDownloadUpdateProgress;
    public Action<string>? OnDownloadError;
    public Action? OnVerifyDownload;
    public Action? OnUnzipStart;
    public Action<string>? OnUnzipError;
    public Action<long, long>? OnUnzipProgress;
    public Action? OnPatchStart;
    public Action<int, int>? OnPatchProgress;
    public Action<string>? OnPatchError;
    public Action? OnInstallStart;
    public Action<string>? OnInstallError;
    public Action<int, int>? OnInstallProgress;

    private WebReqFileMultiUrl? mDownloadWebReq;
    private CancellationTokenSource? mStepCts;

    public void StartDownload()
    {
        Trace(ResUpdateStepType.StartDownload);
        // The listed path serves twice: whole in the address, and by its last segment as the local
        // file name. A path such as "a/b/" has an empty last segment, which would make the
        // archive's path the update folder itself.
        if (
            mUpdateVersionItem is not { } item
            || !PathUtils.StaysInsideRoot("/" + item.UpdateFilePath)
            || Path.GetFileName(item.UpdateFilePath) == ""
        )
        {
            DownloadError("the update list names no usable archive");
            return;
        }

        var archive = new FileInfo(UpdateFiles.GetGameUpdateDir() + Path.GetFileName(item.UpdateFilePath));
        // An equal length only shows that the bytes are all there; the digest still decides
        // whether they are right.
        if (archive.Exists && archive.Length == item.UpdateFileSize)
        {
            VerifyAndInstall(item, archive.FullName, "verify md5 failed");
            return;
        }
        SLogger.Info("start download update");
        OnDownloadStart?.Invoke(0, item.UpdateFileSize);
        mDownloadWebReq = new();
        mDownloadWebReq.LoadFromWeb(
            AddressesOf(item.UpdateFilePath),
            archive.FullName,
            item.UpdateFileSize,
            (done, total) => OnDownloadUpdateProgress?.Invoke((int)done, (int)total),
            (isSucceed, error) =>
            {
                if (isSucceed)
                {
                    VerifyAndInstall(item, archive.FullName, "download file md5 inconsistent.");
                }
                else
                {
                    DownloadError(error ?? "");
                }
            },
            DownloadError
        );
    }

    public void ReleaseDownload()
    {
        mDownloadWebReq?.Cancel();
        mDownloadWebReq = null;
    }

    private void DownloadError(string error)
    {
        // Released before the callback, so that a handler of OnDownloadError can call
        // StartDownload again without its new request being cancelled here.
        ReleaseDownload();
        Fail("download error {0}", error, ResUpdateStepType.DownloadError, OnDownloadError);
    }

    private void VerifyAndInstall(UpdateVersionItem item, string archive, string mismatch)
    {
        // The chain keeps the token itself, not the field: Release sets the field to null, and a
        // later run puts a new source there.
        var cancel = (mStepCts = new()).Token;
        MainLoopContext.Instance.Post(async () =>
        {
            if (await VerifyDownloadMd5Async(archive, item.UpdateFileMd5, mismatch, cancel))
            {
                await DownloadFinish(archive, item.UpdateFileSize, cancel);
            }
        });
    }

    private async Task<bool> VerifyDownloadMd5Async(
        string archive,
        string rightMd5,
        string mismatch,
        CancellationToken cancel
    )
    {
        SLogger.Info("verify download md5");
        Trace(VerifyMD5);
        OnVerifyDownload?.Invoke();
        var error = await Attempt(cancel, () =>
        {
            var md5 = Utils.GetMD5(archive);
            SLogger.Info($"cal md5:{md5}, right md5:{rightMd5}");
            if (md5 == rightMd5)
            {
                return;
            }

            // A wrong archive may have the listed length, and StartDownload would then verify it
            // at every try instead of fetching it again. Deleting the folder prevents that; the
            // exception's message becomes the error that Attempt returns.
            UpdateFiles.DeleteUpdateDir();
            throw new InvalidDataException(mismatch);
        });
        // Attempt returns a message for a cancelled run too, which stops the chain but is not
        // reported as a download error.
        if (error is not null && !cancel.IsCancellationRequested)
        {
            DownloadError(error);
        }

        return error is null;
    }

    private async Task DownloadFinish(string archive, int listedSize, CancellationToken cancel)
    {
        var allowance = UpdateFiles.AllowanceOf(listedSize);
        SLogger.Info("finish download update");
        ReleaseDownload();
        Trace(ResUpdateStepType.DownloadFinish);
        // The handlers are read from their fields as this array is built, so one connected later
        // is not called in this run. Unzip's progress is the exception: its lambda reads the field
        // at each report.
        Step[] steps =
        [
            new(
                "unzip",
                "unzip progress:{0}",
                (StartUnzip, FinishUnzip, UnzipError),
                OnUnzipStart,
                (done, total) => OnUnzipProgress?.Invoke(done, total),
                OnUnzipError,
                report => UpdateFiles.Unzip(archive, allowance, report)
            ),
            new(
                "patch",
                "patch progress:{0}",
                (StartPatch, FinishPatch, PatchError),
                OnPatchStart,
                OnPatchProgress,
                OnPatchError,
                report => UpdateFiles.DoPatch(allowance, report)
            ),
            new(
                "install",
                "move update progress:{0}",
                (StartInstall, FinishInstall, InstallError),
                OnInstallStart,
                OnInstallProgress,
                OnInstallError,
                UpdateFiles.Install
            ),
        ];
        foreach (var step in steps)
        {
            if (!await Run(step, cancel))
            {
                return;
            }
        }
        UpdateFinish();
    }

    private static async Task<bool> Run(Step step, CancellationToken cancel)
    {
        SLogger.Info($"start {step.Name} update");
        Trace(step.Traces.Start);
        step.OnStart?.Invoke();
        // Made before the work goes to the pool, because Progress passes its reports to the
        // context it was created on. Made inside the work, it would call OnProgress from a pool
        // thread.
        IProgress<(int Done, int Total)> progress = new Progress<(int Done, int Total)>(count =>
        {
            SLogger.InfoFormat(step.ProgressLog, count);
            step.OnProgress?.Invoke(count.Done, count.Total);
        });
        var error = await Attempt(cancel, () => step.Work(
                (done, total) =>
                {
                    // Running work is interrupted only when it reports: the exception goes up
                    // through it on the worker and Attempt catches it.
                    cancel.ThrowIfCancellationRequested();
                    progress.Report((done, total));
                }
            ));
        if (error is not null)
        {
            Fail("{0}", error, step.Traces.Error, step.OnError);
            return false;
        }
        SLogger.Info($"finish {step.Name} update");
        Trace(step.Traces.Finish);
        return true;
    }

    /// <returns>What went wrong on the worker; null when nothing did.</returns>
    private static async Task<string?> Attempt(CancellationToken cancel, Action work)
    {
        try
        {
            await Task.Run(work, cancel);
            // Work that completes after a cancellation still counts as failed, so that the next
            // step does not start.
            cancel.ThrowIfCancellationRequested();
            return null;
        }
        catch (Exception error)
        {
            return error.Message;
        }
    }

    private sealed record Step(
        string Name,
        string ProgressLog,
        (ResUpdateStepType Start, ResUpdateStepType Finish, ResUpdateStepType Error) Traces,
        Action? OnStart,
        Action<int, int>? OnProgress,
        Action<string>? OnError,
        Action<Action<int, int>> Work
    );
}
