namespace Kelm.Game;

/// <summary>On a desktop the resources lie beside the program, and their version file stands for the expansion file.</summary>
public sealed class DesktopExpansion : IExpansionDownloader
{
    public bool IsAndroid => false;
    public string ExpansionFolder => Application.PackagedDataPath;
    public string MainPath => PathUtils.GetFullPathInStreamingAssets(VersionMgr.mVersionFileName);
    public string BuildId => Path.GetFileName(MainPath);
    public string VersionName => Application.Version;

    public void StartDownload() => throw new NotSupportedException("No store delivers a desktop's resources.");
}
