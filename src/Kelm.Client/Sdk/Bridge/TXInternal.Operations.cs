/*
 * Forwards the game's requests to the native SDK; with none installed they do nothing or give
 * null, false or a fixed default. Models and maps cross as JSON text, and attribute texts come
 * back through Attributes as maps. Where an answer arrives later, Store first fills a static
 * handler slot of TXSDKCallback and only then gives the SDK for the call, so the slot is ready
 * before the native side can answer. Slots filled with += collect handlers, and those filled with
 * = keep the latest one.
 */
namespace Kelm.Sdk;

public static partial class TXInternal
{
    public static void SetGameInfo(TXGame game) => Impl?.SetGameInfo(game.ToJSON());

    /// <summary>
    /// Gives 0.0.0 both without a native SDK and when the SDK itself returns null, so the result is
    /// not null despite its nullable type.
    /// </summary>
    public static string? Version() => Impl?.Version() ?? NoVersion;

    public static void Exit() => Impl?.Exit();

    /// <summary>
    /// Registering the same handler twice calls it twice per answer. Without a native SDK the
    /// handler is dropped, not kept for a later Install.
    /// </summary>
    public static void AddExitHandler(Action<TXResult>? handler) => Store(() => TXSDKCallback.ExitHandler += handler);

    /// <summary>
    /// Register after Install: it sets this slot to null, and before the first one there is no SDK,
    /// so Store would not run the lambda.
    /// </summary>
    public static void AddPassportHandler(Action<TXPassportHandlerType, TXPassportResult>? handler) =>
        Store(() => TXSDKCallback.PassportHandler += handler);

    public static void Login(TXLoginType type) => Impl?.Login(type);

    public static void Login(string deviceId) => Impl?.Login(deviceId);

    public static void Logout() => Impl?.Logout();

    public static void ResetAccount() => Impl?.ResetAccount();

    public static void ResetAccount(string clientId) => Impl?.ResetAccount(clientId);

    public static void SwitchAccount(TXSocialType type, bool silent) => Impl?.SwitchAccount(type, silent);

    public static void BindAccount(TXSocialType type, bool silent) => Impl?.BindAccount(type, silent);

    public static void UpdateBindAccount(TXSocialType type) => Impl?.UpdateBindAccount(type);

    public static void EnterGame(TXPlayer player) => Impl?.EnterGame(player.ToJSON());

    /// <summary>
    /// A null or empty text from the SDK gives null, as a missing SDK does, and is not parsed.
    /// </summary>
    public static TXUser? OfflineUser() =>
        Impl?.OfflineUser() is { Length: > 0 } json ? SdkJson.ParseMap(json).ModelObject<TXUser>() : null;

    public static bool IsBound(TXSocialType type) => Impl?.IsBound(type) ?? false;

    public static bool IsConnected(TXSocialType type) => Impl?.IsConnected(type) ?? false;

    public static void Disconnect(TXSocialType type) => Impl?.Disconnect(type);

    public static void TraceCompleteTutorial() => Impl?.TraceCompleteTutorial();

    public static void SetVNXProperty(string key, string property) => Impl?.SetVNXProperty(key, property);

    public static void SetUserProperties(Dictionary<string, string> properties) =>
        Impl?.SetUserProperties(SdkJson.Write(properties));

    public static void SetSessionTimeout(long interval) => Impl?.SetSessionTimeout(interval);

    public static void SetTracerUserId(string userId) => Impl?.SetTracerUserId(userId);

    public static void SetCrashlyticsProperties(ValueMap properties) =>
        Impl?.SetCrashlyticsProperties(SdkJson.Write(properties));

    public static void TraceRTBIEvent(string tag, bool gzip, ValueMap? payload, Action<TXResult>? handler) =>
        TXEventHelper.TraceRTBIEvent(tag, gzip, payload, handler);

    /// <summary>
    /// Null means there is no native SDK; an empty map means the SDK gave null or empty text. The
    /// other reads that go through Attributes follow the same rule.
    /// </summary>
    public static ValueMap? VNXBasics() => Attributes(sdk => sdk.VNXBasics());

    public static ValueMap? VNXProperties() => Attributes(sdk => sdk.VNXProperties());

    public static ValueMap? ADJAttribution() => Attributes(sdk => sdk.ADJAttribution());

    public static ValueMap? AFAttrs() => Attributes(sdk => sdk.AFAttrs());

    /// <summary>
    /// A further call adds its handler beside the earlier ones and also makes the native
    /// registration call again.
    /// </summary>
    public static void AddPushDeviceTokenHandler(Action<string>? handler) =>
        Store(() => TXSDKCallback.PushDeviceTokenHandler += handler)?.AddPushDeviceTokenHandler();

    public static void AddRecvNotificationHandler(Action<string>? handler) =>
        Store(() => TXSDKCallback.RecvNotificationHandler += handler)?.AddRecvNotificationHandler();

    /// <summary>
    /// There is one slot: a second call before the answer replaces the first handler, and the
    /// answer then goes to the second. Passing null clears the slot but still makes the native
    /// call.
    /// </summary>
    public static void RegistNotifications(Action<bool>? handler) =>
        Store(() => TXSDKCallback.RegistNotificationsHandler = handler)?.RegistNotifications();

    public static void ClearAllNotifications() => Impl?.ClearAllNotifications();

    public static void CancelAllNotifications() => Impl?.CancelAllNotifications();

    public static void SendLocalNotification(TXNotification notification) =>
        Impl?.SendLocalNotification(notification.ToJSON());

    public static ValueMap? PushDeviceAttrs() => Attributes(sdk => sdk.PushDeviceAttrs());

    public static void Invite(TXSocialType type, TXInviteContent content, Action<TXGameReqResult>? handler) =>
        Store(() => TXSDKCallback.InviteHandler = handler)?.Invite(type, content.ToJSON());

    public static void ShareLink(TXSocialType type, TXLinkContent content, Action<TXResult>? handler) =>
        Store(() => TXSDKCallback.ShareLinkHandler = handler)?.ShareLink(type, content.ToJSON());

    /// <summary>
    /// The image data travels beside the JSON with its length; without an image the SDK gets null
    /// and 0.
    /// </summary>
    public static void SharePhoto(TXSocialType type, TXPhotoContent content, Action<TXResult>? handler) =>
        Store(() => TXSDKCallback.SharePhotoHandler = handler)
            ?.SharePhoto(type, content.ToJSON(), content.ImageData, content.ImageData?.Length ?? 0);

    public static void Request(TXSocialType type, TXRequestContent content, Action<TXGameReqResult>? handler) =>
        Store(() => TXSDKCallback.RequestHandler = handler)?.Request(type, content.ToJSON());

    public static void Friends(TXSocialType type, Action<TXFriendsResult>? handler) =>
        Store(() => TXSDKCallback.FriendsHandler = handler)?.Friends(type);

    public static void ShowCommunity(TXSocialType type) => Impl?.ShowCommunity(type);

    public static bool IsInstalled(TXSocialType type) => Impl?.IsInstalled(type) ?? false;

    public static void AddDeepLinkHandler(Action<string>? handler) =>
        Store(() => TXSDKCallback.DeepLinkHandler += handler)?.AddDeepLinkHandler();

    public static void StoreReview() => Impl?.StoreReview();

    public static void ShowWebView(string url, bool hidden, string color, Action<TXResult>? handler) =>
        Store(() => TXSDKCallback.WebViewHandler = handler)?.ShowWebView(url, hidden, color);

    public static void SetHelpshiftConfig(ValueMap config) { }

    public static void ShowFAQs(TXCustomerServiceType type) { }

    public static void ShowSurvey(string hash, ValueMap? payload, Action<TXResult>? handler) =>
        Store(() => TXSDKCallback.SurveyHandler = handler)?.ShowSurvey(hash, SdkJson.Write(payload));

    public static void HasGranted(TXGrantType type, Action<bool>? handler) =>
        Store(() => TXSDKCallback.HasGrantedHandler = handler)?.HasGranted(type);

    public static void RequestAuthorization(TXAuthorizationType type, Action<bool>? handler) =>
        Store(() => TXSDKCallback.RequestAuthorizationHandler = handler)?.RequestAuthorization(type);

    public static void Authorized(TXAuthorizationType type, Action<bool>? handler) =>
        Store(() => TXSDKCallback.AuthorizedHandler = handler)?.Authorized(type);

    /// <summary>
    /// Assigns in spite of its name: a new handler replaces the earlier one, while
    /// AddDeepLinkHandler adds to those present. The screen and silent mode handlers work like this
    /// one.
    /// </summary>
    public static void AddHeadsetConnectHandler(Action<bool>? handler) =>
        Store(() => TXSDKCallback.HeadsetConnectHandler = handler)?.AddHeadsetConnectHandler();

    public static void AddScreenChangeHandler(Action<TXSize>? handler) =>
        Store(() => TXSDKCallback.ScreenChangeHandler = handler)?.AddScreenChangeHandler();

    public static void AddSilentModeHandler(Action<bool>? handler) =>
        Store(() => TXSDKCallback.SilentModeHandler = handler)?.AddSilentModeHandler();

    public static string? CurrentQvId() => Impl?.CurrentQvId();

    public static string? CurrentClientId() => Impl?.CurrentClientId();

    /// <summary>
    /// TXSDKConfig calls this again for each setting it reads, so the cost of the native call is
    /// paid per read.
    /// </summary>
    public static string? ConfigAttrs() => Impl?.ConfigAttrs();

    public static string? AppVersion() => Impl?.AppVersion();

    public static string? BuildVersion() => Impl?.BuildVersion();

    public static string? DeviceId() => Impl?.DeviceId();

    /// <summary>
    /// BIAttrs starts from this map and adds its own ids, so null here makes BIAttrs null too.
    /// </summary>
    public static ValueMap? KPIAttrs() => Attributes(sdk => sdk.KPIAttrs());

    /// <summary>
    /// TXCrashlyticsWrapper passes the parsed frames as JSON in stackTrace, not the raw trace.
    /// Initialized is not checked, so errors logged before Init are forwarded as soon as Install
    /// has named an SDK.
    /// </summary>
    public static void RecordException(string name, string reason, string? stackTrace) =>
        Impl?.RecordException(name, reason, stackTrace);
}
