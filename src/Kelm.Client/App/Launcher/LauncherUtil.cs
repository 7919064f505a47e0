namespace Kelm.Game;

/// <summary>Reaches the game's files without the resource list.</summary>
public static class LauncherUtil
{
    public static string GetResourceFullPath(bool isStreaming, string relativePath) =>
        isStreaming
            ? Path.Combine(Application.PackagedDataPath, relativePath)
            : Path.Combine(Application.PersistentDataPath, "assets", relativePath);

    /// <summary>Opens a packaged bundle for the bytes of one asset; a failure is logged and gives null.</summary>
    public static byte[]? LoadBytes(string relativePath, string bundlePath)
    {
        var fullPath = GetResourceFullPath(isStreaming: true, bundlePath);
        if (Bundle.Open(fullPath) is not { } bundle)
        {
            SLogger.ErrorFormat("load file failed. {0}", fullPath);
            return null;
        }
        var name = Path.GetFileName(relativePath);
        var bytes = bundle.LoadAsset<TextAsset>(name)?.Bytes;
        if (bytes is null)
        {
            SLogger.ErrorFormat("load asset failed. {0}", name);
        }

        bundle.Close(destroyLoaded: true);
        return bytes;
    }
}
