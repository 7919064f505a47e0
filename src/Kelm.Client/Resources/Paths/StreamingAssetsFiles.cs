/*
 * Reads whole files through Read, which catches I/O and access errors and lets other exceptions
 * through.
 */
using System.Text;

namespace Kelm.Game;

/// <summary>Blocking reads of the files shipped with the game; a failure is logged and gives null.</summary>
public static class StreamingAssetsFiles
{
    public static byte[]? ReadAllBytes(string relativePath) =>
        ReadAllBytesFullPath(PathUtils.GetFullPathInStreamingAssets(relativePath));

    /// <summary>
    /// Takes the path as given, which lets ResPath read the updated list outside the packaged root.
    /// </summary>
    public static byte[]? ReadAllBytesFullPath(string fullPath) => Read(fullPath, "read all bytes error:{0}, path:{1}");

    /// <summary>
    /// GetString keeps a byte order mark, so a file that begins with one gives text that begins
    /// with U+FEFF.
    /// </summary>
    public static string? ReadAllText(string relativePath) =>
        Read(PathUtils.GetFullPathInStreamingAssets(relativePath), "read all bytes error : {0}") is { } bytes
            ? Encoding.UTF8.GetString(bytes)
            : null;

    private static byte[]? Read(string fullPath, string errorFormat)
    {
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.ErrorFormat(errorFormat, error.Message, fullPath);
            return null;
        }
    }
}
