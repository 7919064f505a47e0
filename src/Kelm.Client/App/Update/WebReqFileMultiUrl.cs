using System.Collections;

namespace Kelm.Game;

/// <summary>Downloads one file from several addresses in turn; each goes on from what the one before it wrote.</summary>
public sealed class WebReqFileMultiUrl
{
    private WebRequest? mCurReq;
    private DownloadHandlerFileRange? mCurDownHandler;
    private bool mIsCancel;

    public bool IsDone() => mCurReq?.IsDone ?? true;

    public bool IsCancel() => mIsCancel;

    /// <param name="downloadError">Gets a failure of the local file; <paramref name="cb"/> gets every other ending.</param>
    public void LoadFromWeb(
        IReadOnlyList<string>? urls,
        string filePath,
        int reqFileSize,
        Action<long, long>? progressCB,
        Action<bool, string?> cb,
        Action<string>? downloadError
    )
    {
        if (urls is [_, ..])
        {
            Routine.Start(Download(urls));
        }
        else
        {
            cb(false, "urls count is zero");
        }

        IEnumerator Download(IReadOnlyList<string> addresses)
        {
            string? error = null;
            foreach (var url in addresses)
            {
                var request = mCurReq = WebRequest.Get(url);
                // The list gives the whole file's size; a ranged answer carries less of it.
                request.MaxBodyBytes = reqFileSize;
                var handler = mCurDownHandler = new(filePath, request, reqFileSize);
                if (!handler.Init())
                {
                    downloadError?.Invoke(handler.ErrorMessage);
                    yield break;
                }
                handler.OnRecvData += progressCB;
                handler.OnError += downloadError;
                request.DownloadHandler = handler;
                SLogger.Info("web request from " + url);
                yield return request.Send();
                if (mIsCancel)
                {
                    yield break;
                }

                EndRequest();
                error = request.Error;
                if (error is null)
                {
                    break;
                }

                SLogger.WarningFormat("web request error:{0}, url:{1}", error, url);
            }
            cb(error is null, error);
        }
    }

    public void Cancel()
    {
        mIsCancel = true;
        EndRequest();
    }

    private void EndRequest()
    {
        mCurReq?.Dispose();
        mCurDownHandler?.Dispose();
        (mCurReq, mCurDownHandler) = (null, null);
    }
}
