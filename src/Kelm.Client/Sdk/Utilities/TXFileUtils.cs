/*
 * Deletes a file or a whole directory tree, and hashes files.
 */
namespace Kelm.Sdk;

/// <summary>The SDK's file helpers.</summary>
public static class TXFileUtils
{
    /// <summary>
    /// A path that names neither a file nor a directory is passed over, so a repeated call does
    /// nothing.
    /// </summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    public static string MD5(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Error($"Could not find file '{path}'.");
        }

        return Utils.GetMD5(path);
    }
}
