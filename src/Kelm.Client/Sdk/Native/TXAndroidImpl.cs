/*
 * Forwards the members of ITXBaseInterface to a bridge object, which finds its method by the name
 * given as text. The compiler cannot check those names or the order of the arguments, so both must
 * change together with the bridge's side. Enumeration arguments go out as their int value, while
 * texts, flags and bytes go out as they are. Answers come back untyped and are tested here: one
 * that is not a string becomes null, and one that is not a boolean becomes false. The class keeps
 * no state but the bridge it was constructed with.
 */
namespace Kelm.Sdk;

/// <summary>Calls the native SDK's bridge object by method name.</summary>
public sealed class TXAndroidImpl(INativeObject TXAndroidInitializer) : ITXBaseInterface
{
    public void Init() => TXAndroidInitializer.Call("initNativeSDK");

    public void SetGameInfo(string game) => TXAndroidInitializer.Call("setGameInfo", game);

    /// <summary>
    /// The cast gives null both for a null answer and for one of another type, so a caller cannot
    /// tell these two apart.
    /// </summary>
    public string? Version() => TXAndroidInitializer.Call("getSDKVersion") as string;

    public void Exit() => TXAndroidInitializer.Call("exit");

    /// <summary>
    /// Both Login overloads call the same bridge name. This one sends an int and the other a
    /// string, so the type of the argument is the only thing that tells them apart.
    /// </summary>
    public void Login(TXLoginType type) => TXAndroidInitializer.Call("login", (int)type);

    public void Login(string deviceId) => TXAndroidInitializer.Call("login", deviceId);

    public void Logout() => TXAndroidInitializer.Call("logout");

    /// <summary>
    /// Sends an empty argument list, whereas the overload with a client id sends one argument under
    /// the same name.
    /// </summary>
    public void ResetAccount() => TXAndroidInitializer.Call("resetAccount");

    public void ResetAccount(string clientId) => TXAndroidInitializer.Call("resetAccount", clientId);

    /// <summary>
    /// The bridge receives two arguments by position, first the number of the type and then the
    /// flag.
    /// </summary>
    public void SwitchAccount(TXSocialType type, bool silent) =>
        TXAndroidInitializer.Call("switchAccount", (int)type, silent);

    public void BindAccount(TXSocialType type, bool silent) =>
        TXAndroidInitializer.Call("bindAccount", (int)type, silent);

    /// <summary>
    /// The bridge's name for this is updateBind, shorter than the method's own.
    /// </summary>
    public void UpdateBindAccount(TXSocialType type) => TXAndroidInitializer.Call("updateBind", (int)type);

    public void EnterGame(string player) => TXAndroidInitializer.Call("enterGame", player);

    public string? OfflineUser() => TXAndroidInitializer.Call("getOfflineUser") as string;

    /// <summary>
    /// The bridge is asked for getCurrentUserId, so a search for the name used here will not find
    /// its counterpart.
    /// </summary>
    public string? CurrentQvId() => TXAndroidInitializer.Call("getCurrentUserId") as string;

    public string? CurrentClientId() => TXAndroidInitializer.Call("getCurrentClientId") as string;

    /// <summary>
    /// A null answer reads as false too, so false means "not bound" or "no usable answer".
    /// </summary>
    public bool IsBound(TXSocialType type) => TXAndroidInitializer.Call("isBound", (int)type) is true;

    public bool IsConnected(TXSocialType type) => TXAndroidInitializer.Call("isConnected", (int)type) is true;

    public void Disconnect(TXSocialType type) => TXAndroidInitializer.Call("disconnect", (int)type);

    /// <summary>
    /// A null payload is still sent as the third argument, so the bridge receives three arguments
    /// either way.
    /// </summary>
    public void TraceEvent(TXEventType type, string eventName, string? payload) =>
        TXAndroidInitializer.Call("traceEvent", (int)type, eventName, payload);

    public void TraceCompleteTutorial() => TXAndroidInitializer.Call("traceCompleteTutorial");

    public void SetVNXProperty(string key, string property) =>
        TXAndroidInitializer.Call("setVNXProperty", key, property);

    /// <summary>
    /// The parameter's static type is string, so a null is wrapped as one null argument and does
    /// not become a null argument array.
    /// </summary>
    public void SetUserProperties(string? properties) => TXAndroidInitializer.Call("setUserProperties", properties);

    /// <summary>
    /// The interval leaves as a 64-bit value, unlike the enumeration numbers, which are 32-bit. It
    /// is passed on without any change of unit.
    /// </summary>
    public void SetSessionTimeout(long interval) => TXAndroidInitializer.Call("setSessionTimeoutDuration", interval);

    public void SetTracerUserId(string userId) => TXAndroidInitializer.Call("setCrashlyticsUserId", userId);

    public void SetCrashlyticsProperties(string? properties) =>
        TXAndroidInitializer.Call("setCrashlyticsCustomKey", properties);

    public void AddPushDeviceTokenHandler() { }

    public void AddRecvNotificationHandler() { }

    /// <summary>
    /// What the bridge is asked for is openNotificationSetting.
    /// </summary>
    public void RegistNotifications() => TXAndroidInitializer.Call("openNotificationSetting");

    public void ClearAllNotifications() => TXAndroidInitializer.Call("clearAllNotifications");

    public void CancelAllNotifications() => TXAndroidInitializer.Call("cancelAllNotifications");

    public void SendLocalNotification(string notification) =>
        TXAndroidInitializer.Call("displayLocalNotification", notification);

    public string? PushDeviceAttrs() => TXAndroidInitializer.Call("getPushDeviceTokenMessage") as string;

    public void Invite(TXSocialType type, string content) => TXAndroidInitializer.Call("invite", (int)type, content);

    public void ShareLink(TXSocialType type, string content) =>
        TXAndroidInitializer.Call("shareLink", (int)type, content);

    /// <summary>
    /// The array travels as a single argument beside its length. The two are not compared here, so
    /// the caller has to keep them in step, also when the image is null.
    /// </summary>
    public void SharePhoto(TXSocialType type, string content, byte[]? image, int length) =>
        TXAndroidInitializer.Call("sharePhoto", (int)type, content, image, length);

    public void Request(TXSocialType type, string content) => TXAndroidInitializer.Call("request", (int)type, content);

    public void Friends(TXSocialType type) => TXAndroidInitializer.Call("friends", (int)type);

    public void ShowCommunity(TXSocialType type) => TXAndroidInitializer.Call("showCommunity", (int)type);

    public bool IsInstalled(TXSocialType type) => TXAndroidInitializer.Call("isPackageInstalled", (int)type) is true;

    public void AddDeepLinkHandler() { }

    /// <summary>
    /// No callback goes along with the call; it only asks the bridge to set its listener.
    /// </summary>
    public void AddHeadsetConnectHandler() => TXAndroidInitializer.Call("setHeadsetConnectListener");

    public void AddScreenChangeHandler() => TXAndroidInitializer.Call("setScreenChangedListener");

    public void AddSilentModeHandler() { }

    public void StoreReview() => TXAndroidInitializer.Call("storeReview");

    public void ShowWebView(string url, bool hidden, string color) =>
        TXAndroidInitializer.Call("showWebView", url, hidden, color);

    public void ShowSurvey(string hash, string? payload) => TXAndroidInitializer.Call("showSurvey", hash, payload);

    public void HasGranted(TXGrantType type) => TXAndroidInitializer.Call("hasGranted", (int)type);

    public void RequestAuthorization(TXAuthorizationType type) =>
        TXAndroidInitializer.Call("requestPermission", (int)type);

    public void Authorized(TXAuthorizationType type) => TXAndroidInitializer.Call("hasPermission", (int)type);

    public string? ConfigAttrs() => TXAndroidInitializer.Call("getConfigAttrs") as string;

    public string? KPIAttrs() => TXAndroidInitializer.Call("getKPIAttrs") as string;

    public string? AppVersion() => TXAndroidInitializer.Call("getAppVersion") as string;

    /// <summary>
    /// Gives null without asking the bridge, so a caller needs an answer of its own for that case.
    /// </summary>
    public string? BuildVersion() => null;

    public string? DeviceId() => TXAndroidInitializer.Call("getDeviceId") as string;

    public string? VNXBasics() => TXAndroidInitializer.Call("getVNXBasics") as string;

    public string? VNXProperties() => TXAndroidInitializer.Call("getVNXProperties") as string;

    public string? ADJAttribution() => TXAndroidInitializer.Call("getADJAttribution") as string;

    /// <summary>
    /// The bridge's name for this is getAPFBaseAttrs.
    /// </summary>
    public string? AFAttrs() => TXAndroidInitializer.Call("getAPFBaseAttrs") as string;

    public void RecordException(string name, string reason, string? stackTrace) =>
        TXAndroidInitializer.Call("recordException", name, reason, stackTrace);
}
