/*
 * Decides whether start-up may go on at once, after a check of the expansion file, or only after a
 * download. CheckDownloadOBB is the entry, and each successful path ends in LoadOBBComplete, which
 * calls OnLoadOBBComplete and destroys the object. A failed check deletes the file and leads to
 * the download; a failed download leads to a button that starts it again.
 */
using System.Collections;

namespace Kelm.Game;

/// <summary>Holds start-up back until the expansion file of this build is there, having the store fetch it if need be.</summary>
public sealed class DownloadObbMgr : Behaviour
{
    private const float PollSeconds = 0.5f;

    private static DownloadObbMgr? instance;

    private ExpansionNotice? mNotice;

    public static IExpansionDownloader Downloader { get; set; } = new DesktopExpansion();

    /// <summary>
    /// Set this before CheckDownloadOBB: where no expansion file is used, it is called before that
    /// method returns.
    /// </summary>
    [Transient]
    public Action? OnLoadOBBComplete { get; set; }

    /// <summary>
    /// Built on first use, so a start that needs no download never creates the screen.
    /// </summary>
    private ExpansionNotice Notice => mNotice ??= new(Transform);

    public static DownloadObbMgr Instance() =>
        instance = instance.OrNull()
            ?? new SceneObject("Gooleplay OBB Downloader") { SurvivesSceneLoad = true }.AddComponent<DownloadObbMgr>();

    public string GetVersionName() => Downloader.VersionName;

    public bool IsMainOBBFileExists()
    {
        if (Downloader.MainPath == "")
        {
            EngineLog.Error("MainOBBPath is empty");
        }

        // An empty path gives false here, after the error above is logged.
        return File.Exists(Downloader.MainPath);
    }

    public void CheckDownloadOBB()
    {
        if (!Downloader.IsAndroid)
        {
            LoadOBBComplete();
        }
        else if (IsMainOBBFileExists())
        {
            StartRoutine(VerifyOBBFileMd5());
        }
        else
        {
            DownloadOBBFile();
        }
    }

    /// <summary>
    /// No hash is computed. The expansion file passes when a file named by BuildId can be read from
    /// the packaged data.
    /// </summary>
    private IEnumerator VerifyOBBFileMd5()
    {
        EngineLog.Info($"md5={Downloader.BuildId}");
        var path = Path.Combine(Application.PackagedDataPath, Downloader.BuildId);
        EngineLog.Info($"web request from {path}");
        // Reads on a worker thread while the routine waits for the task.
        var read = Task.Run(() => FindReadError(path));
        yield return read;
        if (read.Result is null)
        {
            LoadOBBComplete();
            yield break;
        }
        EngineLog.Info($"web request error:{read.Result}, path:{path}");
        EngineLog.Error("obbFile md5 is not match. Delete obbFile");
        // Must come before the download: AwaitFile waits only for a file to exist at this path,
        // and would take the old one for the new.
        File.Delete(Downloader.MainPath);
        DownloadOBBFile();
    }

    private void DownloadOBBFile()
    {
        if (Downloader.ExpansionFolder == "")
        {
            Log("External storage is not available! Please Restart Game!");
            Notice.Offer("External storage is not available, Please Restart Game!", "Restart Game !", Application.Quit);
            return;
        }
        EngineLog.Info("expPath = " + Downloader.ExpansionFolder);
        EngineLog.Info("Main = " + Downloader.MainPath);
        StartDownloadOBB();
    }

    private void StartDownloadOBB()
    {
        if (NetState.Probe() == NetReachability.NotReachable)
        {
            OfferDownload("Check network connections and settings.");
            return;
        }
        Downloader.StartDownload();
        // Ends an earlier wait, so that pressing the button again does not leave two routines that
        // both complete the start. It also stops the checking routine when that one led here,
        // which has nothing left to do.
        StopAllRoutines();
        StartRoutine(AwaitFile(Downloader.MainPath));
    }

    private IEnumerator AwaitFile(string path)
    {
        // Waits before the first look, so even a file that is there at once is noticed after half
        // a second.
        do
        {
            yield return Wait.Seconds(PollSeconds);
            Log($"waiting mainPath :{path}");
        } while (!File.Exists(path));

        Log($"downloading :file://{path}");
        var read = Task.Run(() => FindReadError(path));
        yield return read;
        if (read.Result is null)
        {
            EngineLog.Info("DownLoadOBBComplete");
            LoadOBBComplete();
            yield break;
        }
        var failure = $"download resource error:{read.Result}";
        EngineLog.Error(failure);
        OfferDownload(failure);
    }

    /// <summary>
    /// Reads the file to its end and discards the bytes, so an error anywhere in it is found. Null
    /// means success; exceptions other than the two kinds caught surface at read.Result.
    /// </summary>
    private static string? FindReadError(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            file.CopyTo(Stream.Null);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error.Message;
        }
    }

    private void OfferDownload(string reason)
    {
        Log(reason);
        Notice.Offer(
            "The game needs to download external resource. It's recommanded to use Wi-Fi.",
            "Start Download !",
            StartDownloadOBB
        );
    }

    private void LoadOBBComplete()
    {
        // The callback runs first, while this object is still in place.
        OnLoadOBBComplete?.Invoke();
        SceneObject.Destroy();
    }

    private void Log(string t)
    {
        Notice.ShowProgress(t);
        EngineLog.Info($"[OBB LOG]:{t}");
    }
}
