using System.Runtime.InteropServices;

namespace Kelm.Common;

/// <summary>
/// Which user of the machine owns a file or folder. Rights alone do not tell: root may set those of any file, and so
/// takes another user's for its own.
/// </summary>
public static class FileOwner
{
    private const int Here = -100;
    private const int NoFollow = 0x100;
    private const uint TypeRightsAndOwner = 0x1 | 0x2 | 0x8;
    private const int StatLength = 256;
    private const int OwnerOffset = 20;
    private const int ModeOffset = 28;

    /// <summary>The user that this process runs as.</summary>
    public static uint Me => OperatingSystem.IsLinux() ? EffectiveUser() : 0;

    /// <summary>Whether the system says who owns its files, so that <see cref="Look"/> can tell.</summary>
    public static bool IsKnown => OperatingSystem.IsLinux();

    /// <summary>The entry's owner and mode, its type and rights, as the system keeps them.</summary>
    /// <param name="follow">Whether to look at what a link names rather than at the link.</param>
    /// <returns>Null when the entry is missing, cannot be looked at, or the system does not say.</returns>
    public static (uint User, int Mode)? Look(string path, bool follow = true)
    {
        if (!IsKnown)
        {
            return null;
        }

        var result = new byte[StatLength];
        return StatX(Here, path, follow ? 0 : NoFollow, TypeRightsAndOwner, result) == 0
            ? (BitConverter.ToUInt32(result, OwnerOffset), BitConverter.ToUInt16(result, ModeOffset))
            : null;
    }

    /// <summary>Whether the file is known to be another user's than this process's.</summary>
    public static bool IsAnothers(string path) => Look(path) is { } entry && entry.User != Me;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(
        int directory,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string path,
        int flags,
        uint mask,
        byte[] result
    );

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint EffectiveUser();
}
