/*
 * Sends the sign-in requests: the query to the gateway, then the login, logout and role creation,
 * which name no session. LoginReq gathers its fields from the version, the SDK's attribute maps
 * and the device. TextOf and NumberOf turn missing attributes into empty text or zero, so gaps in
 * the SDK's data do not stop the login.
 */
using Kelm.Sdk;

namespace Kelm.Game;

public static partial class SendMsg
{
    public static void QueryGameSvrReq(string username, string password, int channel) =>
        Tell(
            new()
            {
                QueryGameSvrReq = new() { AuthParam = { username, password }, Channel = channel },
            },
            ESessionType.Gateway
        );

    public static void LoginReq(string gsToken, long fightCheckNum, bool isReconnect)
    {
        var version = VersionMgr.Instance.GetVersionInfo();
        var device = TXSDK.Instance.VNXProperties();
        var basics = TXSDK.Instance.VNXBasics();
        var attribution = TXSDK.Instance.AFAttrs();
        // ResVersion joins two parts with a dot, so data version 3 and resource version 12 give
        // "3.12". The latency is 0 when NetMgr has no game session.
        var request = new ProtoPkg.LoginReq
        {
            GsToken = gsToken,
            FightCheckNum = fightCheckNum,
            AppVersion = version.ToAppString(),
            ResVersion = $"{version.DataVersion}.{version.ResVersion}",
            DeviceType = TextOf(device, "device_type"),
            DeviceId = TextOf(device, "device_id"),
            Os = TextOf(device, "os"),
            OsVersion = TextOf(device, "os_version"),
            NetworkType = TextOf(device, "network"),
            NetworkLatency = NetMgr.Instance.Game?.ConnClient.GetSRTT() ?? 0,
            IsReconnect = isReconnect,
            AppId = TextOf(basics, "app_id"),
            PkgChannel = TextOf(basics, "pkg_channel"),
            SessionId = TextOf(basics, "session_id"),
            LaunchId = TextOf(basics, "launch_id"),
            QvidRegIp = TextOf(device, "ip"),
            QvidCreateTs = NumberOf<long>(device, "qvid_create_ts"),
            Gaid = TextOf(device, "gaid"),
            Imei = TextOf(device, "imei"),
            AndroidId = TextOf(device, "android_id"),
            Idfa = TextOf(device, "idfa"),
            Idfv = TextOf(device, "idfv"),
            Cpu = $"{Device.ProcessorType}_{Device.ProcessorCount}_{Device.ProcessorMegahertz}",
            Memory = Device.MemoryMegabytes,
            SdkVersion = TextOf(device, "sdk_version"),
            Oaid = TextOf(device, "oaid"),
            AppsflyerId = TextOf(attribution, "appsflyer_id"),
            AppsflyerOaid = TextOf(attribution, "oaid"),
            IsEmulate = NumberOf<int>(device, "is_emulator"),
            IsRoot = NumberOf<int>(device, "is_root"),
        };
        // The sign-in keeps its own time, and its own dialog when it runs out: it is never withdrawn.
        Tell(new() { LoginReq = request });
        // Tell puts up no mask, unlike Ask, so it is raised by hand once the request has been
        // handed over.
        Mask(ESessionType.Game);
    }

    public static void Logout() => Tell(new() { LogoutReq = new() });

    public static void CreateRoleReq(string nickname) => Ask(new() { CreateRoleReq = new() { Nickname = nickname } });

    /// <summary>
    /// Interpolating null gives empty text, so a null map, an absent key and a null value all end
    /// as "" and never as null.
    /// </summary>
    private static string TextOf(ValueMap? attributes, string key) => $"{attributes?.GetValueOrDefault(key)}";

    /// <summary>
    /// Goes through text, so a value stored as a number or as a string reads alike: 1 and "1" both
    /// give 1. An absent, malformed or overflowing value gives 0 for the number types used here.
    /// The null provider means parsing by the current culture.
    /// </summary>
    private static T NumberOf<T>(ValueMap? attributes, string key)
        where T : struct, IParsable<T> => T.TryParse(TextOf(attributes, key), null, out var number) ? number : default;
}
