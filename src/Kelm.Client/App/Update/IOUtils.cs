namespace Kelm.Game;

/// <summary>Creates the folders of paths, and copies folder trees, for the player alone.</summary>
public static class IOUtils
{
    private const uint HandleDiskFull = 0x80070027;
    private const uint DiskFull = 0x80070070;

    // Elsewhere the runtime gives the system's own error number: no space left, the same everywhere, or the user's quota
    // spent, which Linux numbers apart from the others.
    private const int NoSpace = 28;
    private const int QuotaSpentOnLinux = 122;
    private const int QuotaSpent = 69;

    /// <summary>Whether a write failed for want of room: a full disk, or the user's share of it used up.</summary>
    public static bool IsDiskFull(Exception exception) =>
        OperatingSystem.IsWindows()
            ? (uint)exception.HResult is HandleDiskFull or DiskFull
            : exception.HResult == NoSpace
                || exception.HResult == (OperatingSystem.IsLinux() ? QuotaSpentOnLinux : QuotaSpent);

    /// <summary>
    /// Creates the folders above a file from the second part of its path down: the first part of a relative path is
    /// the caller's to make, and that of an absolute path is empty.
    /// </summary>
    public static void CreateDirIfNotExist(string fillFullPath)
    {
        var path = fillFullPath.Replace('\\', '/');
        if (File.Exists(path) || path.LastIndexOf('/') is not (> 0 and var end))
        {
            return;
        }

        var parts = path[..end].Split('/');
        for (var i = 2; i <= parts.Length; i++)
        {
            OwnerOnly.CreateFolder(string.Join('/', parts[..i]));
        }
    }

    public static void CreateAllSubPath(string parentDir, string relativePath)
    {
        if (Path.GetDirectoryName(relativePath.Replace('\\', '/')) is { Length: > 0 } folders)
        {
            OwnerOnly.CreateFolder(Path.Join(parentDir, folders));
        }
    }

    /// <param name="extension">With its dot; empty for every file.</param>
    public static void CopyFilesRecursively(
        DirectoryInfo source,
        DirectoryInfo target,
        bool overwrite,
        string extension
    ) => CopyFilesRecursively(source, target, overwrite, extension == "" ? null : [extension]);

    /// <summary>Hidden and system folders are left out; null extensions copy every file.</summary>
    public static void CopyFilesRecursively(
        DirectoryInfo source,
        DirectoryInfo target,
        bool overwrite,
        string[]? extensions
    )
    {
        foreach (
            var folder in source
                .GetDirectories()
                .Where(folder => (folder.Attributes & (FileAttributes.Hidden | FileAttributes.System)) == 0)
        )
        {
            var copy = OwnerOnly.CreateFolder(Path.Combine(target.FullName, folder.Name));
            CopyFilesRecursively(folder, copy, overwrite, extensions);
        }

        foreach (
            var file in source
                .GetFiles()
                .Where(file =>
                    extensions is null
                    || (file.Extension != "" && extensions.Contains(file.Extension, StringComparer.OrdinalIgnoreCase))
                )
        )
        {
            // A copy would take the rights of its source.
            var path = Path.Combine(target.FullName, file.Name);
            using var from = file.OpenRead();
            using var copy = overwrite
                ? OwnerOnly.Create(path)
                : OwnerOnly.Open(path, FileMode.CreateNew, FileAccess.Write);
            from.CopyTo(copy);
        }
    }
}
