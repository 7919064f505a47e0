namespace Kelm.Sdk;

/// <summary>
/// Stands in for the publisher's native SDK. It keeps one account in the profile folder and sends nothing anywhere:
/// events and crash records go to <see cref="Recorded"/>, and settings come from the profile's "sdk_config.json".
/// </summary>
public sealed class DesktopSdk(string profileFolder) : INativeObject
{
    private const string No = "0";

    private readonly string mLaunchId = Guid.NewGuid().ToString("N");
    private TXUser? mUser;

    /// <summary>Gets each call that a real SDK would report to an outside service, with its arguments.</summary>
    public event Action<string, object?[]>? Recorded;

    /// <summary>Leaves every sign-in unanswered, for practice without a server.</summary>
    public bool IsOffline { get; init; }

    public object? Call(string method, params object?[] arguments)
    {
        if (Query(method) is { } answer)
        {
            return answer;
        }

        if (Reply(method, arguments) is var (callback, text))
        {
            TXSDKCallback.Send(callback, text);
        }
        else
        {
            Recorded?.Invoke(method, arguments);
        }

        return null;
    }

    private object? Query(string method) =>
        method switch
        {
            "getSDKVersion" => TXVersion.TXSDK,
            "getAppVersion" => Application.Version,
            "getDeviceId" => ToolPlugin.GetDeviceId(),
            "getOfflineUser" => mUser?.ToJSON() ?? "",
            "getCurrentUserId" => mUser?.QvId ?? "",
            "getCurrentClientId" => mUser?.ClientId ?? "",
            "isBound" or "isConnected" or "isPackageInstalled" => false,
            "getConfigAttrs" => Path.Combine(profileFolder, "sdk_config.json") is var path && File.Exists(path)
                ? File.ReadAllText(path)
                : "{}",
            "getVNXProperties" => SdkJson.Write(
                new ValueMap
                {
                    ["device_type"] = Device.Model,
                    ["device_id"] = ToolPlugin.GetDeviceId(),
                    ["os"] = "desktop",
                    ["os_version"] = Device.OperatingSystem,
                    ["sdk_version"] = TXVersion.TXSDK,
                    ["qvid_create_ts"] = mUser?.CreateTime ?? 0,
                    ["is_emulator"] = 0,
                    ["is_root"] = 0,
                }
            ),
            "getVNXBasics" => SdkJson.Write(
                new ValueMap
                {
                    ["app_id"] = "kelm",
                    ["pkg_channel"] = "desktop",
                    ["session_id"] = mLaunchId,
                    ["launch_id"] = mLaunchId,
                }
            ),
            "getKPIAttrs" or "getAPFBaseAttrs" or "getADJAttribution" or "getPushDeviceTokenMessage" => "{}",
            _ => null,
        };

    private (string Callback, string Text)? Reply(string method, object?[] arguments) =>
        method switch
        {
            "initNativeSDK" => (nameof(TXSDKCallback.PassportInitCallback), Result(true).ToJSON()),
            "exit" => (nameof(TXSDKCallback.ExitCallback), Result(true).ToJSON()),
            "login" when !IsOffline => Passport(TXPassportHandlerType.Login, SignIn()),
            "logout" => Passport(TXPassportHandlerType.Logout, Result(true)),
            "resetAccount" => Passport(TXPassportHandlerType.Reset, Result(false)),
            "switchAccount" => Passport(TXPassportHandlerType.Switch, Result(false)),
            "bindAccount" or "updateBind" => Passport(TXPassportHandlerType.Bind, Result(false)),
            "showWebView" => (
                nameof(TXSDKCallback.WebViewCallback),
                Result(Application.OpenUrl($"{arguments[0]}")).ToJSON()
            ),
            "showSurvey" => (nameof(TXSDKCallback.SurveyCallback), Result(false).ToJSON()),
            "invite" => (nameof(TXSDKCallback.InviteCallback), Result(false).ToJSON()),
            "shareLink" => (nameof(TXSDKCallback.ShareLinkCallback), Result(false).ToJSON()),
            "sharePhoto" => (nameof(TXSDKCallback.SharePhotoCallback), Result(false).ToJSON()),
            "request" => (nameof(TXSDKCallback.RequestCallback), Result(false).ToJSON()),
            "friends" => (nameof(TXSDKCallback.FriendsCallback), Result(false).ToJSON()),
            "openNotificationSetting" => (nameof(TXSDKCallback.RegistNotificationsCallback), No),
            "hasGranted" => (nameof(TXSDKCallback.HasGrantedCallback), No),
            "requestPermission" => (nameof(TXSDKCallback.RequestAuthorizationCallback), No),
            "hasPermission" => (nameof(TXSDKCallback.AuthorizedCallback), No),
            _ => null,
        };

    private TXResult SignIn()
    {
        try
        {
            return new TXPassportResult
            {
                Message = TXMessage.Success,
                User = mUser = DesktopAccount.Open(profileFolder),
            };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(error.Message);
            return new()
            {
                Code = Kelm.Game.IOUtils.IsDiskFull(error) ? TXCode.Disk_Full : TXCode.Unknown,
                Message = error.Message,
            };
        }
    }

    private static (string, string) Passport(TXPassportHandlerType type, TXResult result) =>
        (
            nameof(TXSDKCallback.PassportCallback),
            SdkJson.Write(new ValueMap { ["type"] = (int)type, ["result"] = result.KeyValues() }) ?? ""
        );

    private static TXResult Result(bool succeeded) =>
        succeeded
            ? new() { Message = TXMessage.Success }
            : new() { Code = TXCode.Editor_Disable, Message = TXMessage.Editor_Disable };
}
