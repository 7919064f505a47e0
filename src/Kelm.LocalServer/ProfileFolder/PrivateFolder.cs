using Kelm.Common;

namespace Kelm.LocalServer;

/// <summary>
/// Whether a folder is its user's alone: nobody else may add to it, nor to a folder above it, where they could move it
/// aside and put one of their own in its place. In a folder that another user can change, a link of theirs where a lock
/// or a log is written writes over a file of the player's, and a secret of theirs is taken for the profile's own.
/// </summary>
/// <remarks>
/// Root's folders are trusted, and so are folders above that all may add to but none may rename another's entries in,
/// as /tmp. Folders that the player's group may add to are left to the player, as many systems give each user a group
/// of their own.
/// </remarks>
public static class PrivateFolder
{
    // Links followed on the way, at most, as the system's own lookup does.
    private const int MaxLinks = 40;

    private const int LinkType = 0xA000;
    private const int TypeBits = 0xF000;

    /// <exception cref="ForeignFolderException">Another user can change what the folder holds.</exception>
    public static void Check(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var links = 0;
        if (FirstChangeable(Path.GetFullPath(folder), ref links) is { } changeable)
        {
            throw new ForeignFolderException(Path.GetFullPath(folder), changeable);
        }
    }

    /// <summary>The first folder of the path, from the root down, that another user can change.</summary>
    /// <returns>Null when there is none, or the rest of the path is still to be made.</returns>
    private static string? FirstChangeable(string path, ref int links)
    {
        var root = Path.GetPathRoot(path) ?? "/";
        var names = path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (var i = -1; i < names.Length; i++)
        {
            if (i >= 0)
            {
                current = Path.Join(current, names[i]);
            }

            if (Look(current) is not var (owner, mode))
            {
                return null;
            }

            if (!IsTrusted(owner))
            {
                return current;
            }

            if ((mode & TypeBits) == LinkType)
            {
                if (++links > MaxLinks || Directory.ResolveLinkTarget(current, returnFinalTarget: true) is not { } to)
                {
                    return null;
                }

                return FirstChangeable(Path.Join([to.FullName, .. names[(i + 1)..]]), ref links);
            }

            // A folder above that all may add to is safe only where none may move another's entries.
            var isLast = i == names.Length - 1;
            var rights = (UnixFileMode)(mode & 0xFFF);
            if ((rights & UnixFileMode.OtherWrite) != 0 && (isLast || (rights & UnixFileMode.StickyBit) == 0))
            {
                return current;
            }
        }
        return null;
    }

    private static bool IsTrusted(uint owner) => owner == 0 || owner == FileOwner.Me;

    /// <returns>The entry's owner and mode, not following a link; null when it is missing or cannot be looked at.</returns>
    private static (uint Owner, int Mode)? Look(string path)
    {
        if (FileOwner.IsKnown)
        {
            return FileOwner.Look(path, follow: false);
        }

        // Where the system does not say who owns a file, the rights alone are looked at.
        var entry = new DirectoryInfo(path);
        return entry.LinkTarget is not null ? (0u, LinkType)
            : entry.Exists ? (0u, (int)entry.UnixFileMode)
            : null;
    }
}
