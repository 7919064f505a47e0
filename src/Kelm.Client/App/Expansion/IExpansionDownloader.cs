namespace Kelm.Game;

/// <summary>The platform's access to the expansion file, in which a store delivers the packaged resources.</summary>
public interface IExpansionDownloader
{
    bool IsAndroid { get; }

    /// <summary>Empty while the external storage is not available.</summary>
    string ExpansionFolder { get; }
    string MainPath { get; }

    /// <summary>The name of the file by which an expansion file shows that it belongs to this build.</summary>
    string BuildId { get; }
    string VersionName { get; }

    void StartDownload();
}
