/*
 * Forwards account, web page and analytics calls to one ChannelInterface, and starts the sign-in
 * that LoginSystem carries on. Init creates the SDK channel and must come first: until then, and
 * after Release, the calls that only forward do nothing or answer false or empty. Login hands
 * LoginGame to the channel, which calls it with two credentials; LoginGame stores them in
 * LoginSystem and opens the gateway. The versions and language are kept here so that UpdateVersion
 * can skip a pair it already has.
 */
namespace Kelm.Game;

/// <summary>The one way to the account channel: signing in, web pages and analytics.</summary>
public sealed class ChannelMgr : Singleton<ChannelMgr>
{
    private CommonDef_ChannelType mChannelType;
    private ChannelInterface? mChannelInternal;
    private string mAppVersion = "";
    private string mResVersion = "";
    private string mLanguage = "";

    public void Init(string gameVersion, string resVersion, string language)
    {
        (mAppVersion, mResVersion, mLanguage) = (gameVersion, resVersion, language);
        mChannelType = CommonDef_ChannelType.ChannelTypeQv;
        // A repeated Init keeps the channel it has; Release makes room for a new one.
        mChannelInternal ??= new TXSDKChannelImpl();
        mChannelInternal.Init(gameVersion, resVersion, language);
        SLogger.InfoFormat("Init ChannelType:{0}", mChannelType);
        TraceEventMgr.Instance.CollectDeviceInfo();
    }

    public void Release()
    {
        // Released while the reference still exists; the null set next turns later forwarding into
        // no-ops.
        mChannelInternal?.Release();
        (mChannelType, mChannelInternal) = (CommonDef_ChannelType.ChannelTypeInvalid, null);
    }

    public void UpdateVersion(string gameVersion, string resVersion)
    {
        // Both must match for the call to be skipped: a new resVersion with the same gameVersion
        // still goes on, with the language given to Init.
        if ((gameVersion, resVersion) == (mAppVersion, mResVersion))
        {
            return;
        }

        (mAppVersion, mResVersion) = (gameVersion, resVersion);
        mChannelInternal?.UpdateSetting(gameVersion, resVersion, mLanguage);
    }

    public void Login()
    {
        // Closed servers end the attempt before the login state changes, so nothing has to be
        // undone.
        if (!ConfigMgr.Instance.IsServerEnable())
        {
            ShowServersClosed();
            return;
        }
        // The state, the start time and the trace come before the channel's Login, because a
        // channel may call LoginGame inside that call, as DEVChannelImpl does.
        EventMgr.Instance.Dispatch(EEventType.UpdateLoginState, true);
        LoginSystem.Instance.BeginSignIn();
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.RequestSdkLogin);
        mChannelInternal?.Login(LoginGame);
        TraceEventMgr.Instance.CollectDeviceInfo();
    }

    public void Logout() => mChannelInternal?.Logout();

    public void SwitchAccount(Action<int>? callback) => mChannelInternal?.SwitchAccount(callback);

    public void BindAccount(Action? callback) => mChannelInternal?.BindAccount(callback);

    public bool IsBind() => mChannelInternal?.IsBind() ?? false;

    public void EnterGame(
        string playerId,
        string playerName,
        string level,
        string vipLv,
        long createTime,
        string? serverId
    ) => mChannelInternal?.EnterGame(playerId, playerName, level, vipLv, createTime, serverId);

    /// <summary>
    /// Shows an http or https page, or tells the player where it is when this machine cannot show it. The query stays
    /// out of the log, since it may name the account.
    /// </summary>
    public void ShowWebView(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            SLogger.Error("url is null or empty");
            return;
        }
        // Cuts at the first question mark or hash: "page?id=7#top" gives "page". Split returns at
        // least one piece, so the index holds.
        var page = url.Split('?', '#')[0];
        SLogger.Info(page);
        // An address with no scheme, or with another one such as file, ends in the log and does
        // not reach the channel.
        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && address.Scheme is "http" or "https")
        {
            mChannelInternal?.ShowWebView(url, opened => TellWherePageIs(opened, url));
        }
        else
        {
            SLogger.ErrorFormat("not a web address:{0}", page);
        }
    }

    // The whole address, since a link may need its query to work; it is the player's own to see.
    private static void TellWherePageIs(bool opened, string url)
    {
        if (!opened)
        {
            UIUtils.CreateSingleConfirmUI(
                LanMgr.Instance.GetText("web_page_not_opened_title"),
                LanMgr.Instance.Format("web_page_not_opened", url)
            );
        }
    }

    public void TraceEvent(string ev, ValueMap attrs) => mChannelInternal?.TraceEvent(ev, attrs);

    /// <summary>
    /// Goes through the concrete type, so with another channel, or none, the property is dropped.
    /// </summary>
    public void SetVNXProperty(string key, string? attr) =>
        (mChannelInternal as TXSDKChannelImpl)?.SetVNXProperty(key, attr);

    public void TraceCompleteTutorial() => mChannelInternal?.TraceCompleteTutorial();

    /// <summary>
    /// LoginSystem sends this number to the gateway with the credentials, so the enum's values
    /// matter beyond this client.
    /// </summary>
    public int GetChannel() => (int)mChannelType;

    /// <summary>The account's id; empty before a sign-in.</summary>
    public string GetQvid() => (mChannelInternal as TXSDKChannelImpl)?.GetQvid() ?? "";

    internal static void ShowServersClosed() =>
        UIUtils.CreateNoBtnConfirmUI(
            LanMgr.Instance.GetText("login_server_close_title"),
            LanMgr.Instance.GetText("login_server_close")
        );

    internal static void ShowLoginFailed() => UIUtils.CreateCommonTips(LanMgr.Instance.GetText("login_failed"));

    /// <summary>
    /// The SDK channel passes the session key as username and the account's id as password. Both
    /// must be stored before the gateway is asked, since QueryGameSvrReq sends what LoginSystem
    /// holds.
    /// </summary>
    private static void LoginGame(string username, string password)
    {
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.SdkLoginSuccess);
        LoginSystem.Instance.SetUsernamePassword(username, password);
        LoginSystem.Instance.ConnectGateway();
    }
}
