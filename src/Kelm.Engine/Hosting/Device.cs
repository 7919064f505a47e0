using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>Facts about the machine that the game runs on.</summary>
public static class Device
{
    private const string ProcessorFile = "/proc/cpuinfo";

    /// <summary>Where Linux lists the network interfaces, each a folder with its operational state in a file.</summary>
    private const string InterfacesFolder = "/sys/class/net";

    private static readonly NetworkWatch mNetwork = new(IsAnyInterfaceUp, TimeSpan.FromSeconds(1));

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

    /// <summary>
    /// Asks the system now whether an interface is up, or in a state it does not tell (as the loopback's is). The watch
    /// asks this once a second for as long as the game runs: the platform's listing of the interfaces makes some 17 KB
    /// of objects for each of them, so on Linux the interfaces' own state files are read instead, into a buffer on the
    /// stack.
    /// </summary>
    public static bool IsAnyInterfaceUp()
    {
        try
        {
            return Directory.Exists(InterfacesFolder)
                ? IsAnyListedInterfaceUp()
                : NetworkInterface
                    .GetAllNetworkInterfaces()
                    .Any(n => n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);
        }
        catch (Exception error)
            when (error is NetworkInformationException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The network interfaces cannot be listed: {error.Message}");
            return false;
        }
    }

    private static bool IsAnyListedInterfaceUp()
    {
        Span<byte> state = stackalloc byte[32];
        foreach (var folder in Directory.EnumerateFileSystemEntries(InterfacesFolder))
        {
            int read;
            try
            {
                using var file = File.OpenHandle(Path.Join(folder, "operstate"));
                read = RandomAccess.Read(file, state, 0);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Not an interface, such as the bonding driver's own file, or one that went while it was listed.
                continue;
            }
            if (
                state[..read].TrimEnd((byte)'\n') is var told
                && (told.SequenceEqual("up"u8) || told.SequenceEqual("unknown"u8))
            )
            {
                return true;
            }
        }
        return false;
    }

    private static string? ProcessorFact(string name) =>
        File.Exists(ProcessorFile)
            ? File.ReadLines(ProcessorFile).FirstOrDefault(line => line.StartsWith(name))?.Split(':')[^1].Trim()
            : null;
}
