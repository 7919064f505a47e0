namespace Kelm.Game;

/// <summary>Fetches the remote configuration, which says where the servers are and which features are on.</summary>
public sealed partial class ConfigMgr : GlobalSingleton<ConfigMgr>
{
    private const string sEntrancePath = "/entrance.txt";
    private const string sGameConfigPath = "config.xml";
    private const string sPreGameConfigPath = "pre_config.xml";
    private const string DamagedConfigError = "the configuration is damaged";

    private readonly List<string> mCdnBaseUrl = [];
    private readonly Dictionary<int, string?> mAnnouncements = [];
    private ServerConfig? mServerConfig;
    private string? mAnnouncementUrlBase;
    private bool mIsPreConfig;
    private WebReqTextMultiUrl? mWebReqExt;
    private bool mEnableUpdate;
    private string? mLatestVersion;
    private string? mUpdateListRelativeUrl;

    public ConfigMgr() => RestoreDefaults();

    /// <summary>A host's text to use in place of the packaged entrance file; the host may still be finding it.</summary>
    public Task<string>? Entrance { get; set; }

    /// <summary>
    /// How the host finds its server again, as at the game's start, which starts it when it has gone; null when the host
    /// names a server that it does not run.
    /// </summary>
    public Func<Task<string>>? FindEntrance { get; set; }

    /// <summary>
    /// Whether the host's own server, as last found, has ended: no connection to it can come back, and the game says so
    /// at once rather than once its relinks have run out. Null when the host cannot tell.
    /// </summary>
    public Func<bool>? HasEntranceEnded { get; set; }

    /// <summary>
    /// Tells the host that its server, as last found, has stopped answering though it may still run. The host gives
    /// the text that the player is told instead of the game's own, or null. Null when the host cannot tell.
    /// </summary>
    public Func<string?>? TellEntranceSilent { get; set; }

    /// <summary>Whether <see cref="Init"/> can read the entrance now.</summary>
    public bool IsEntranceKnown => Entrance is null or { IsCompletedSuccessfully: true };

    public int MobileDataTipLimit { get; private set; }
    public bool EnableTextShield { get; private set; }
    public bool TextShieldUseAsync { get; private set; }
    public bool DefaultHighRate { get; private set; }
    public int NormalRate { get; private set; }
    public int HighRate { get; private set; }
    public string? UdpServerIp { get; private set; }
    public int UdpServerPort { get; private set; }
    public bool AndroidEnableIPv6 { get; private set; }
    public bool IosEnableIPv6 { get; private set; }
    public bool EnableConnClientLog { get; private set; }
    public bool FightCheckNumUseSvnVersion { get; private set; }

    public void Init()
    {
        LoadEntranceFile();
        LoadPreConfig();
    }

    /// <summary>Asks the host where its server is now, unless it is still looking or cannot.</summary>
    /// <returns>Whether it was asked.</returns>
    public bool RenewEntrance()
    {
        if (FindEntrance is not { } find || Entrance is { IsCompleted: false })
        {
            return false;
        }

        Entrance = find();
        return true;
    }

    /// <summary>For a new run in the same process; a restart keeps what the next configuration leaves out.</summary>
    public void RestoreDefaults()
    {
        DefaultHighRate = IosEnableIPv6 = FightCheckNumUseSvnVersion = true;
        mEnableUpdate = EnableTextShield = TextShieldUseAsync = AndroidEnableIPv6 = EnableConnClientLog = false;
        (NormalRate, HighRate) = (30, 50);
        MobileDataTipLimit = UdpServerPort = 0;
        mLatestVersion = UdpServerIp = null;
    }

    public void Release()
    {
        mWebReqExt?.Cancel();
        (mWebReqExt, mUpdateListRelativeUrl, mServerConfig, mAnnouncementUrlBase) = (null, null, null, null);
        mAnnouncements.Clear();
    }

    /// <param name="callback">Gets whether the download succeeded, and else its last error.</param>
    public void LoadConfig(Action<bool, string?> callback)
    {
        if (mIsPreConfig)
        {
            callback(true, "");
            return;
        }
        mWebReqExt = new();
        // A damaged configuration fails as one that did not come: it is no word that the servers are closed.
        mWebReqExt.LoadFromWeb(GetCdnUrls(sGameConfigPath), (isSucceed, error, content) =>
        {
            var isRead = isSucceed && InitFromString(content);
            callback(isRead, isRead || !isSucceed ? error : DamagedConfigError);
        });
    }

    public bool IsServerEnable() => mServerConfig is { Enable: true, IpConfig.Count: > 0 };

    public IReadOnlyList<ServerIpItem>? GetServerConfig() =>
        mServerConfig is { IpConfig: [_, ..] items } ? items : null;

    public IReadOnlyList<string> GetBaseCdnUrls() => mCdnBaseUrl;

    /// <summary>The address of one file on each content server, in order of preference.</summary>
    public List<string> GetCdnUrls(string relativePath) =>
        mCdnBaseUrl.ConvertAll(root => root.EndsWith('/') ? root + relativePath : $"{root}/{relativePath}");

    public bool IsPreConfig() => mIsPreConfig;

    public bool EnableUpdate() => mEnableUpdate;

    public string? GetLatestVersion() => mLatestVersion;

    public string? GetUpdateListRelativeUrl() => mUpdateListRelativeUrl;

    /// <summary>Relative to a content server.</summary>
    public string? GetAnnouncementUrl(int lanId)
    {
        if (mAnnouncements.GetValueOrDefault(lanId) is { Length: > 0 } path)
        {
            return mAnnouncementUrlBase + path;
        }

        if (mAnnouncements.Count > 0)
        {
            SLogger.ErrorFormat("can not find announcement of lan_id:{0}", lanId);
        }

        return null;
    }

    private void LoadEntranceFile()
    {
        mCdnBaseUrl.Clear();
        if (
            (Entrance is { } given ? given.Result : StreamingAssetsFiles.ReadAllText(sEntrancePath)) is
            { Length: > 0 } text
        )
        {
            mCdnBaseUrl.AddRange(text.ReplaceLineEndings("\n").Split('\n').TakeWhile(line => line.Length > 0));
        }
        else
        {
            SLogger.ErrorFormat("file entrance url is null. {0}", sEntrancePath);
        }
    }

    private void LoadPreConfig()
    {
        var path = Path.Combine(Application.PersistentDataPath, sPreGameConfigPath);
        mIsPreConfig = File.Exists(path);
        if (!mIsPreConfig)
        {
            return;
        }

        SLogger.InfoFormat("检测到预发布配制文件:{0}", path);
        InitFromString(File.ReadAllText(path));
    }
}
