using System.Collections;
using Google.Protobuf;
using Kelm.Common;

namespace Kelm.Data;

/// <summary>
/// The configuration table store. It is filled once at start-up; after that any thread may read it without a lock.
/// </summary>
public sealed partial class Table : GlobalSingleton<Table>
{
    public const int TableCount = 139;

    /// <summary>The folder of the table files and formula chunks among the game's resources.</summary>
    public const string DefaultFolder = "/res/data/excel_data/";

    private const int TablesPerStep = 5;

    /// <summary>
    /// The platform's own error log, beside the game's logger; a host points it at its log. A missing table file is
    /// told there.
    /// </summary>
    public static Action<string> PlatformErrorLog { get; set; } = Console.Error.WriteLine;

    private readonly List<string> mFilePaths = [];
    private readonly List<string> mCorruptFiles = [];
    private Func<string, byte[]?> mLoader = _ => null;
    private Action<string> mUnloader = _ => { };
    private string mRelativePath = DefaultFolder;

    public Table()
    {
        Catalogue =
        [
            .. typeof(Table)
                .GetFields()
                .Where(field => field.FieldType.IsSubclassOf(typeof(TableIndex)))
                .OrderBy(field => field.MetadataToken)
                .Select(field => field.GetValue(this))
                .OfType<TableIndex>(),
        ];
    }

    /// <summary>Every table, in loading order.</summary>
    public IReadOnlyList<TableIndex> Catalogue { get; }

    /// <summary>The number of tables that the stepwise load has begun, out of <see cref="TableCount"/>.</summary>
    public int CurCount { get; private set; }

    /// <summary>The table files that were there but did not parse. Start-up must not go on while there are any.</summary>
    public IReadOnlyList<string> CorruptFiles => mCorruptFiles;

    /// <param name="loader">Gives the bytes of a file, or null when there is none.</param>
    /// <param name="unLoader">Is called once for every path that the loader was asked for.</param>
    /// <param name="relativePath">The table folder, with its closing slash.</param>
    public bool Init(Func<string, byte[]?> loader, Action<string> unLoader, string relativePath)
    {
        mLoader = loader;
        mUnloader = unLoader;
        mRelativePath = relativePath;
        return true;
    }

    /// <summary>Replaces whatever is loaded with the tables that <paramref name="loader"/> gives, in one call.</summary>
    public void Reload(Func<string, byte[]?> loader)
    {
        Release();
        Init(loader, _ => { }, DefaultFolder);
        LoadData_External();
        InitPostData();
        ReleaseFiles();
    }

    /// <summary>The start-up routine: all tables stepwise, then the derived indices.</summary>
    public IEnumerator LoadData(Action? singleLoadedCallback = null)
    {
        yield return LoadData_External(singleLoadedCallback, null);
        InitPostData();
        ReleaseFiles();
    }

    /// <summary>Loads one table, then five at each resumption, so that a progress display can move in between.</summary>
    public IEnumerator LoadData_External(Action? intervalCallback, Action? callback)
    {
        foreach (var step in Catalogue.Skip(1).Chunk(TablesPerStep).Prepend([Catalogue[0]]))
        {
            foreach (var table in step)
            {
                CurCount++;
                Load(table);
            }
            intervalCallback?.Invoke();
            yield return null;
        }
        callback?.Invoke();
    }

    public void LoadData_External()
    {
        foreach (var table in Catalogue)
        {
            Load(table);
        }
    }

    /// <summary>Reads any other file. The caller hands the path to <see cref="ReleaseResource"/> afterwards.</summary>
    public byte[]? LoadAllBytes(string fullPath) => mLoader(fullPath);

    public void ReleaseResource(string fullPath) => mUnloader(fullPath);

    public void ReleaseFiles()
    {
        foreach (var path in mFilePaths)
        {
            ReleaseResource(path);
        }

        mFilePaths.Clear();
    }

    public void ReleaseLoad()
    {
        CurCount = 0;
        mFilePaths.Clear();
        mCorruptFiles.Clear();
        foreach (var table in Catalogue)
        {
            table.Clear();
        }
    }

    public void Release()
    {
        ReleaseLoad();
        ReleasePostData();
    }

    private void Load(TableIndex table)
    {
        var path = mRelativePath + table.Schema.FileName;
        mFilePaths.Add(path);
        if (mLoader(path) is not { } bytes)
        {
            PlatformErrorLog($"bin data is empty. path :{path}");
            return;
        }

        try
        {
            foreach (var row in table.Schema.Parse(bytes))
            {
                table.Add(row, path);
            }
        }
        catch (InvalidProtocolBufferException error)
        {
            LogCorrupt(path, error);
            mCorruptFiles.Add(path);
        }
    }

    private static void LogCorrupt(string path, InvalidProtocolBufferException error) =>
        SLogger.ErrorFormat("bin data is corrupt. path :{0}, {1}", path, error.Message);
}
