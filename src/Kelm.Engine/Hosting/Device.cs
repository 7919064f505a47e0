using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>Facts about the machine that the game runs on.</summary>
public static class Device
{
    private const string ProcessorFile = "/proc/cpuinfo";

    private static readonly NetworkWatch mNetwork = new(AnyInterfaceUp, TimeSpan.FromSeconds(1));

    public static string Name => Environment.MachineName;
    public static string Model => $"Desktop {RuntimeInformation.OSArchitecture}";
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static int ProcessorCount => Environment.ProcessorCount;
    public static string ProcessorType { get; } = ProcessorFact("model name") ?? $"{RuntimeInformation.OSArchitecture}";

    /// <summary>0 where the system does not tell.</summary>
    public static int ProcessorMegahertz { get; } =
        int.TryParse(ProcessorFact("cpu MHz")?.Split('.')[0], out var megahertz) ? megahertz : 0;
    public static int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);
    public static string GraphicsName => Graphics.Backend.Name;

    /// <summary>The user's locale, such as "en_GB"; empty when the system names none.</summary>
    public static string Locale =>
        (Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "").Split('.')[
            0
        ];

    /// <summary>In g, set by a host that has a motion sensor; a desktop stays at zero.</summary>
    public static Vector3 Acceleration { get; set; }

    /// <summary>
    /// Loopback counts, since the server may run on this machine. As it was at most a second ago: listing the interfaces
    /// reads system files for each of them, up to 11 ms on a busy machine, too long for a frame.
    /// </summary>
    public static bool IsNetworkReachable => mNetwork.Answer;

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface
                .GetAllNetworkInterfaces()
                .Any(n => n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);
        }
        catch (NetworkInformationException error)
        {
            EngineLog.Warning($"The network interfaces cannot be listed: {error.Message}");
            return false;
        }
    }

    private static string? ProcessorFact(string name) =>
        File.Exists(ProcessorFile)
            ? File.ReadLines(ProcessorFile).FirstOrDefault(line => line.StartsWith(name))?.Split(':')[^1].Trim()
            : null;
}
