namespace Kelm.Game;

/// <summary>The links of mails and surveys, which may ask for the player's ids.</summary>
public static class WebLink
{
    public static string Complete(string url, string? accountId, ulong uid) =>
        url.Replace("[qvid_value]", Uri.EscapeDataString(accountId ?? "")).Replace("[uid_value]", $"{uid}");

    public static void Open(string url) =>
        ChannelMgr.Instance.ShowWebView(Complete(url, ChannelMgr.Instance.GetQvid(), PlayerSystem.Instance.GetUID()));
}
