/*
 * Implements the account channel without an SDK, so requests that take a callback are answered
 * inside the call itself. Login builds a user name from channel and device and hands it over with
 * the configured password, while the version, notification and analytics methods do nothing.
 * Callers must be ready for the callback to run before the method returns.
 */
using Kelm.Sdk;

namespace Kelm.Game;

/// <summary>An account channel for development builds, which needs no SDK: the device is the account.</summary>
/// <param name="password">The development servers' password, from that build's configuration.</param>
public sealed class DEVChannelImpl(string password) : ChannelInterface
{
    private bool isInit;
    private bool mIsBind;

    public bool Init(string gameVersion, string resVersion, string language)
    {
        // Guards the log line alone; a repeated call returns true as well.
        if (!isInit)
        {
            Log("init");
        }

        return isInit = true;
    }

    public void Release() => isInit = false;

    public void Login(Action<string, string> sucessCallback)
    {
        Log("login");
        // Channel 3 on device abc signs in as "3_abc", so the same pair gives the same name each
        // time.
        sucessCallback($"{ToolPlugin.GetChannel()}_{ToolPlugin.GetDeviceId()}", password);
    }

    public void Logout() => Log("logout");

    public void EnterGame(
        string playerId,
        string playerName,
        string level,
        string vipLv,
        long createTime,
        string? serverId
    ) => Log("enter game");

    public void SwitchAccount(Action<int>? callback)
    {
        Log("switch account");
        // 0 is also what the SDK channel reports when the account is not the same.
        callback?.Invoke(0);
    }

    public void BindAccount(Action? sucessCallback)
    {
        Log("bind account");
        // Set before the callback, so that IsBind already answers true inside it.
        mIsBind = true;
        sucessCallback?.Invoke();
    }

    public bool IsBind() => mIsBind;

    public void ShowWebView(string url, Action<bool> opened)
    {
        Log("showWebView");
        opened(Application.OpenUrl(url));
    }

    public void UpdateSetting(string gameVersion, string resVersion, string language) { }

    public void RegistNotifications() { }

    public void SendNotification() { }

    public void TraceEvent(string ev, ValueMap attrs) { }

    public void TraceCompleteTutorial() { }

    private static void Log(string step) => SLogger.Info($"[DEVChannel] {step}");
}
