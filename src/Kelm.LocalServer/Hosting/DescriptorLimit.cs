using System.Runtime.InteropServices;

namespace Kelm.LocalServer;

/// <summary>
/// The number of files and sockets that this process may hold open at once. Each connection holds one, and a process
/// that runs out of them fails in places that cannot recover, so the server sizes its limits by it.
/// </summary>
public static class DescriptorLimit
{
    // What is assumed where the system sets no such limit, or does not say.
    private const int Unknown = 4096;
    private const int LinuxNoFile = 7;
    private const int MacNoFile = 8;

    /// <summary>The limit in force now.</summary>
    public static int Current => TryRead(out var limit) ? Clamp(limit.Soft) : Unknown;

    /// <summary>
    /// Lifts the limit in force to the most that the system allows this process; many systems start every process
    /// well below it. Meant for a server that runs in a process of its own.
    /// </summary>
    public static void Raise()
    {
        if (TryRead(out var limit) && limit.Soft < limit.Hard)
        {
            var raised = limit with { Soft = limit.Hard };
            _ = SetLimit(Resource, ref raised);
        }
    }

    private static int Resource => OperatingSystem.IsMacOS() ? MacNoFile : LinuxNoFile;

    private static int Clamp(ulong value) => (int)Math.Min(value, int.MaxValue);

    private static bool TryRead(out Limit limit)
    {
        limit = default;
        return (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && GetLimit(Resource, out limit) == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private record struct Limit(ulong Soft, ulong Hard);

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out Limit limit);

    [DllImport("libc", EntryPoint = "setrlimit")]
    private static extern int SetLimit(int resource, ref Limit limit);
}
