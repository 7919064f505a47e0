namespace Kelm.Performance;

/// <summary>Where the samplers write; start-up points it at the persistent data folder.</summary>
public static class PerfOutput
{
    public static string Folder { get; set; } = ".";

    internal static string PathOf(string fileName) => Path.Combine(Folder, fileName);
}
