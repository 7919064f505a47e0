/*
 * Holds the handler slots that TXInternal fills and the methods through which the native SDK's
 * answers reach them. Send finds a method here by name and runs it on the main thread with the
 * answer's text, so a method must stay public, take one string and keep the name the native side
 * sends, or the answer is silently dropped. Deliver turns JSON into a result object or a number
 * into a bool, while plain texts pass unchanged. The slots are static, so they outlive a receiver
 * object that is created anew.
 */
namespace Kelm.Sdk;

public sealed partial class TXSDKCallback
{
    public static Action<TXResult>? InitHandler { get; set; }
    public static Action<TXPassportHandlerType, TXPassportResult>? PassportHandler { get; set; }
    public static Action<TXResult>? ExitHandler { get; set; }
    public static Action<string>? PushDeviceTokenHandler { get; set; }
    public static Action<string>? RecvNotificationHandler { get; set; }
    public static Action<bool>? RegistNotificationsHandler { get; set; }
    public static Action<TXGameReqResult>? InviteHandler { get; set; }
    public static Action<TXResult>? ShareLinkHandler { get; set; }
    public static Action<TXResult>? SharePhotoHandler { get; set; }
    public static Action<TXGameReqResult>? RequestHandler { get; set; }
    public static Action<TXFriendsResult>? FriendsHandler { get; set; }
    public static Action<string>? DeepLinkHandler { get; set; }
    public static Action<bool>? HeadsetConnectHandler { get; set; }
    public static Action<TXSize>? ScreenChangeHandler { get; set; }
    public static Action<bool>? SilentModeHandler { get; set; }
    public static Action<TXResult>? WebViewHandler { get; set; }
    public static Action<TXResult>? SurveyHandler { get; set; }
    public static Action<bool>? HasGrantedHandler { get; set; }
    public static Action<bool>? RequestAuthorizationHandler { get; set; }
    public static Action<bool>? AuthorizedHandler { get; set; }

    /// <summary>
    /// Answers TXInternal.Init, which stores InitHandler before it starts the SDK and sets
    /// Initialized without waiting for this call.
    /// </summary>
    public void PassportInitCallback(string text) => Deliver(text, InitHandler);

    public void ExitCallback(string text) => Deliver(text, ExitHandler);

    /// <summary>
    /// The text reaches the handlers as sent, without parsing, even when it is empty.
    /// </summary>
    public void PushDeviceTokenCallback(string text) => PushDeviceTokenHandler?.Invoke(text);

    public void RecvNotificationCallback(string text) => RecvNotificationHandler?.Invoke(text);

    /// <summary>
    /// Uses the bool overload of Deliver: "1" gives true, "0" or "2" gives false, and a text that
    /// is no integer, such as "true", calls no handler.
    /// </summary>
    public void RegistNotificationsCallback(string text) => Deliver(text, RegistNotificationsHandler);

    public void InviteCallback(string text) => Deliver(text, InviteHandler);

    public void ShareLinkCallback(string text) => Deliver(text, ShareLinkHandler);

    public void SharePhotoCallback(string text) => Deliver(text, SharePhotoHandler);

    public void RequestCallback(string text) => Deliver(text, RequestHandler);

    public void FriendsCallback(string text) => Deliver(text, FriendsHandler);

    public void DeepLinkCallback(string text) => DeepLinkHandler?.Invoke(text);

    public void HeadsetCallback(string text) => Deliver(text, HeadsetConnectHandler);

    public void ScreenChangedCallback(string text) => Deliver(text, ScreenChangeHandler);

    public void SilentModeCallback(string text) => Deliver(text, SilentModeHandler);

    public void WebViewCallback(string text) => Deliver(text, WebViewHandler);

    public void SurveyCallback(string text) => Deliver(text, SurveyHandler);

    public void HasGrantedCallback(string text) => Deliver(text, HasGrantedHandler);

    public void RequestAuthorizationCallback(string text) => Deliver(text, RequestAuthorizationHandler);

    public void AuthorizedCallback(string text) => Deliver(text, AuthorizedHandler);

    public void StoreCallback(string text) { }
}
