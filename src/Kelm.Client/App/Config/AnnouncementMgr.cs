namespace Kelm.Game;

/// <summary>Fetches the announcement in the current language, and keeps the last one that came.</summary>
public sealed class AnnouncementMgr : Singleton<AnnouncementMgr>
{
    private const string NoAddress = "announcement url is empty.";

    private string? mAnnouncement;
    private WebReqTextMultiUrl? mWebReqExt;

    public void Release()
    {
        mWebReqExt?.Cancel();
        mWebReqExt = null;
    }

    public string? GetAnnouncement() => mAnnouncement;

    /// <param name="callback">Gets the success and the error; at once when the language has no announcement.</param>
    public void LoadAnnouncement(Action<bool, string?>? callback)
    {
        if (ConfigMgr.Instance.GetAnnouncementUrl(LanMgr.Instance.GetLanId()) is not { Length: > 0 } path)
        {
            SLogger.Warning(NoAddress);
            callback?.Invoke(false, NoAddress);
            return;
        }
        mWebReqExt = new();
        mWebReqExt.LoadFromWeb(ConfigMgr.Instance.GetCdnUrls(path), (isSucceed, error, content) =>
        {
            if (isSucceed)
            {
                mAnnouncement = content;
            }

            callback?.Invoke(isSucceed, error);
        });
    }
}
