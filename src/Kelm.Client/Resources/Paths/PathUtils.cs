using Proto.Resource;

namespace Kelm.Game;

/// <summary>The path rules of the two roots: files shipped with the game, and files written on the device.</summary>
public static class PathUtils
{
    public static string GetPersistAssetsRoot() =>
        Path.Combine(Application.PersistentDataPath, "assets").Replace('\\', '/');

    public static string GetFullPathInStreamingAssets(string relativePath) =>
        Application.PackagedDataPath + relativePath;

    public static string GetFullPathInPersistentAssetsRoot(string relativePath) =>
        GetPersistAssetsRoot() + relativePath;

    public static string GetFullPathInPersistentRoot(string relativePath) =>
        Application.PersistentDataPath + relativePath;

    public static string GetResourceItemFullPath(ResourceItem item) =>
        item.ResourceStatus == ResourceStatus.Origin
            ? GetFullPathInStreamingAssets(item.Name)
            : GetFullPathInPersistentAssetsRoot(item.Name);

    public static string? GetResourceFullPath(string res, int resType = 0)
    {
        if (ResMgr.Instance.GetResourceItem(res) is { } item)
        {
            return GetResourceItemFullPath(item);
        }

        SLogger.ErrorFormat("can not find resource_item in resource list file. {0}", res);
        return null;
    }

    /// <summary>Whether a name from a list stays inside the root that it is appended to.</summary>
    public static bool StaysInsideRoot(string name) =>
        name.StartsWith('/') && !name.Contains(':') && !name.Split('/', '\\').Contains("..");
}
