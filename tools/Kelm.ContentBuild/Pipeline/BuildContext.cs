using System.Collections.Concurrent;
using RES;

namespace Kelm.ContentBuild;

/// <summary>What the steps share. Reporting, requiring and adding assets are safe from several threads.</summary>
public sealed class BuildContext(SourceTree sources)
{
    private readonly ConcurrentQueue<Mistake> mMistakes = new();
    private readonly ConcurrentQueue<Action> mFinalChecks = new();

    public SourceTree Sources => sources;
    public AssetSet Assets { get; } = new();
    public Palette Palette => field ??= new(sources);

    /// <summary>The default language's texts by key, once the language step has run.</summary>
    public Dictionary<string, string> Texts { get; } = [];

    /// <summary>Rows that earlier steps derive for the tables, by table name.</summary>
    public List<(string Table, MapNode Row)> GeneratedRows { get; } = [];

    /// <summary>The names that a table's number fields may use.</summary>
    public Dictionary<string, Node> Constants { get; } = [];

    /// <summary>Each map's layout by its name, once the map step has run.</summary>
    public Dictionary<string, MapInfo> Maps { get; } = [];

    public void Report(Location at, string message) => mMistakes.Enqueue(new(at, message));

    /// <summary>Runs one item's work; a mistake ends that item only, so one run reports all of them.</summary>
    public void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (ContentException error)
        {
            mMistakes.Enqueue(error.Mistake);
        }
    }

    /// <summary>Guards the work on each item, on all cores.</summary>
    public void InParallel<T>(IEnumerable<T> items, Action<T> work) =>
        Parallel.ForEach(items, item => Guard(() => work(item)));

    /// <summary>Runs a check when every step has finished.</summary>
    public void CheckLast(Action check) => mFinalChecks.Enqueue(check);

    public void RequireAsset(string path, Location at) =>
        CheckLast(() =>
        {
            if (!Assets.Contains(path))
            {
                Report(at, $"there is no asset {path}");
            }
        });

    public void RequireText(string key, Location at) =>
        CheckLast(() =>
        {
            if (!Texts.ContainsKey(key))
            {
                Report(at, $"there is no text {key}");
            }
        });

    internal IReadOnlyList<Mistake> Finish()
    {
        foreach (var asset in Assets.All)
        {
            foreach (var reference in asset.References)
            {
                RequireAsset(reference.Path, reference.At);
            }
        }

        while (mFinalChecks.TryDequeue(out var check))
        {
            Guard(check);
        }

        return
        [
            .. mMistakes
                .Distinct()
                .OrderBy(m => m.At.File, StringComparer.Ordinal)
                .ThenBy(m => m.At.Line)
                .ThenBy(m => m.Message, StringComparer.Ordinal),
        ];
    }
}
