/*
 * Works out the running version once and keeps it for the getters. Init loads it and then
 * refreshes the version display. With the main OBB file present, the packaged and persistent
 * version files are compared, and the choice also sets where the resource list is read from;
 * otherwise the version comes from the version name alone. A version file changed later counts
 * only after Reload.
 */
namespace Kelm.Game;

/// <summary>Decides whether the client runs on its packaged resources or on updated ones, and so which version it is.</summary>
public sealed class VersionMgr : GlobalSingleton<VersionMgr>
{
    public const string mVersionFileName = "/version.txt";

    private VersionInfo mVersion;

    /// <summary>
    /// Set here only when the version files are compared; Release and the version-name path leave
    /// its value alone.
    /// </summary>
    public ResListFileLocation ResListFileLocation { get; set; }

    public void Init()
    {
        Load();
        VersionShow.Instance.OrNull()?.UpdateVersion();
    }

    public void Release() => mVersion = default;

    public void Reload()
    {
        Release();
        Init();
    }

    public VersionInfo GetVersionInfo() => mVersion;

    public string GetVersionString() => mVersion.ToString();

    public VersionInfo GetStreamingAssetsVersion()
    {
        // The result is not checked: "1.2.x.4.5" gives 1.2.0.0.0, and a text without exactly five
        // parts gives all zeros.
        VersionInfo.TryParseFrom(StreamingAssetsFiles.ReadAllText(mVersionFileName), out var version);
        return version;
    }

    /// <summary>True when there is such a file, even one that does not parse.</summary>
    public bool TryGetPersistVersion(out VersionInfo version)
    {
        version = default;
        var path = PathUtils.GetPersistAssetsRoot() + mVersionFileName;
        if (!File.Exists(path))
        {
            return false;
        }

        VersionInfo.TryParseFrom(File.ReadAllText(path), out version);
        return true;
    }

    private void Load()
    {
        if (DownloadObbMgr.Instance().IsMainOBBFileExists())
        {
            LoadFromFiles();
        }
        else
        {
            LoadFromVersionName();
        }

        SLogger.Info(GetVersionString());
    }

    private void LoadFromFiles()
    {
        var packaged = GetStreamingAssetsVersion();
        // An update counts only for the same app version, and only when its resource version is
        // higher. With 1.2.0.5.0 packaged, 1.2.0.7.0 is used; with 1.3.0.5.0 packaged it is passed
        // over, and equal versions stay with the package.
        var isUpdated =
            TryGetPersistVersion(out var updated)
            && updated.CompareAppVersion(packaged) == 0
            && updated.CompareVersion(packaged) > 0;
        mVersion = isUpdated ? updated : packaged;
        ResListFileLocation = isUpdated ? ResListFileLocation.Persistent : ResListFileLocation.StreamingAsset;
        SLogger.InfoFormat("res list file location:{0}", ResListFileLocation);
    }

    private void LoadFromVersionName()
    {
        var name = DownloadObbMgr.Instance().GetVersionName();
        // Pads a short name to the five parts that the parser demands: "1.4.2" becomes
        // "1.4.2.0.0". A name with more than five is left as it is, fails to parse and gives
        // zeros.
        for (var parts = name.Split('.').Length; parts < VersionInfo.PartCount; parts++)
        {
            name += ".0";
        }

        VersionInfo.TryParseFrom(name, out mVersion);
        SLogger.Info("use AndroidManifest VersionName");
    }
}
