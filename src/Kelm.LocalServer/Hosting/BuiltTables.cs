using Kelm.Bundles;

namespace Kelm.LocalServer;

/// <summary>Reads the tables out of the built content, the same that the client loads, with the maps that battles need.</summary>
public static class BuiltTables
{
    private const string BundlePath = "res/data/excel_data.ab";
    private const string MapsPath = "res/data/map_info.ab";

    /// <summary>Where the build puts the content beside a program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <exception cref="IOException">The bundle is missing.</exception>
    /// <exception cref="InvalidDataException">The bundle or a table in it is damaged.</exception>
    public static Table Load(string contentFolder) => Open(contentFolder)();

    /// <summary>
    /// Reads the bundles now, so that one missing or damaged is told at once, and gives what makes the store of their
    /// tables, the longer part, later.
    /// </summary>
    /// <exception cref="IOException">The bundle is missing.</exception>
    /// <exception cref="InvalidDataException">The bundle is damaged; the store that it gives throws so for a table.</exception>
    public static Func<Table> Open(string contentFolder)
    {
        var bundle = BundleFile.Load(Path.Combine(contentFolder, BundlePath));
        var maps = BundleFile.Load(Path.Combine(contentFolder, MapsPath));
        return () =>
        {
            var tables = new Table();

            // Replays read the formulas and maps through the store's loader, long after the tables were read.
            tables.Reload(path =>
                bundle.TryGetValue(path, out var bytes) || maps.TryGetValue(path, out bytes) ? [.. bytes] : null
            );
            return tables.CorruptFiles is [var damaged, ..]
                ? throw new InvalidDataException($"{damaged} is damaged.")
                : tables;
        };
    }
}
