/*
 * Tries the addresses in list order inside one routine, and hands the caller either the first text
 * that arrives or the failure of the last address. The request under way is kept in a field that
 * IsDone and Cancel share with the routine.
 */
using System.Collections;

namespace Kelm.Game;

/// <summary>Downloads one text from the first of several addresses that answers, trying each once.</summary>
public sealed class WebReqTextMultiUrl
{
    private WebRequest? mCurReq;
    private bool mIsCancel;

    /// <param name="cb">Gets the success, the last error and the text; it is not called after <see cref="Cancel"/>.</param>
    public void LoadFromWeb(IReadOnlyList<string>? urls, Action<bool, string?, string?>? cb)
    {
        if (urls is [_, ..])
        {
            Routine.Start(Download(urls, cb));
        }
        else
        {
            cb?.Invoke(false, "urls count is zero", null);
        }
    }

    /// <summary>
    /// With no request held this is true, so it also holds before a load and after a cancel.
    /// </summary>
    public bool IsDone() => mCurReq?.IsDone ?? true;

    public bool IsCancel() => mIsCancel;

    public void Cancel()
    {
        mIsCancel = true;
        mCurReq?.Dispose();
        mCurReq = null;
    }

    private IEnumerator Download(IReadOnlyList<string> urls, Action<bool, string?, string?>? cb)
    {
        var lastError = "";
        foreach (var url in urls)
        {
            using var request = mCurReq = WebRequest.Get(url);
            request.TimeoutSeconds = GameDefine.WebRequestTimeOut;
            SLogger.InfoFormat("web request from {0}", url);
            yield return request.Send();
            // Cancel disposes the request under way, so the flag is checked before anything is
            // read from it.
            if (mIsCancel)
            {
                yield break;
            }

            // Cleared before the callback runs, so IsDone is already true inside it.
            mCurReq = null;
            if (request.Error is null)
            {
                cb?.Invoke(true, null, request.Text);
                yield break;
            }
            SLogger.WarningFormat("web request error:{0}, url:{1}", request.Error, url);
            // Each failure overwrites the one before: if two addresses fail, the callback gets
            // only the second one's error.
            lastError = $"err:{request.Error}, url:{url}";
        }
        cb?.Invoke(false, lastError, null);
    }
}
