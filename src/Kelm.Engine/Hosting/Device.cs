using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>Facts about the machine that the game runs on.</summary>
public static class Device
{
    public static string Name => Environment.MachineName;
    public static string Model => $"Desktop {RuntimeInformation.OSArchitecture}";
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static int ProcessorCount => Environment.ProcessorCount;
    public static int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);
    public static string GraphicsName => Graphics.Backend.Name;

    /// <summary>The user's locale, such as "en_GB"; empty when the system names none.</summary>
    public static string Locale =>
        (Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "").Split('.')[
            0
        ];

    /// <summary>Loopback counts, since the server may run on this machine.</summary>
    public static bool IsNetworkReachable =>
        NetworkInterface
            .GetAllNetworkInterfaces()
            .Any(n => n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);
}
