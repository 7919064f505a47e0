namespace Kelm.Game;

/// <summary>A service that owns the players' accounts.</summary>
public interface ChannelInterface
{
    bool Init(string gameVersion, string resVersion, string language);
    void Release();
    void UpdateSetting(string gameVersion, string resVersion, string language);

    /// <param name="sucessCallback">Gets the two credentials for the gateway.</param>
    void Login(Action<string, string> sucessCallback);
    void Logout();
    void EnterGame(string playerId, string playerName, string level, string vipLv, long createTime, string? serverId);

    /// <param name="callback">Gets 1 when the linked social account stayed the same, else 0.</param>
    void SwitchAccount(Action<int>? callback);
    void BindAccount(Action? sucessCallback);
    bool IsBind();

    /// <param name="opened">Told whether the page could be shown.</param>
    void ShowWebView(string url, Action<bool> opened);
    void RegistNotifications();
    void SendNotification();
    void TraceEvent(string ev, ValueMap attrs);
    void TraceCompleteTutorial();
}
