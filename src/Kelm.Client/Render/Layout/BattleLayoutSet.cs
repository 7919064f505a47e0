/*
 * Holds two tables of layouts by id, the shipped defaults and the player's own, and lets the
 * player's win on lookup. Load refills both: it parses the defaults from a resource, fits their
 * number to a count from the global table, then takes over the stored layouts of this orientation.
 * ExportDefaults writes the defaults back in the same message format that Load parses.
 */
using Google.Protobuf;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>The numbered control layouts of one orientation: those that ship, and those that the player saved over them.</summary>
internal sealed class BattleLayoutSet(BattleLayoutType type, string path, GlobalType countKey)
{
    private int mCount;

    public BattleLayoutType Type => type;
    public OrderedDictionary<int, BattleLayoutProp> Defaults { get; } = [];
    public OrderedDictionary<int, BattleLayoutProp> Custom { get; } = [];

    public BattleLayoutProp? Find(int id) => Custom.GetValueOrDefault(id) ?? Defaults.GetValueOrDefault(id);

    public void Clear()
    {
        Defaults.Clear();
        Custom.Clear();
    }

    /// <param name="read">Gives the bytes of a resource.</param>
    /// <param name="stored">The player's layouts; null when they do not apply.</param>
    public void Load(Func<string, byte[]?> read, BattleLayoutInfo? stored)
    {
        // A reload must start empty, since LoadDefaults uses Add, which throws on an id already
        // present.
        Clear();
        // Read before LoadDefaults, which pads or trims to this count.
        mCount = Table.Instance.GetGlobalInt(countKey);
        if (read(path) is { } bytes)
        {
            LoadDefaults(bytes);
        }
        else
        {
            SLogger.ErrorFormat(
                "Default {0} layout path is error! Can't get default {0} layout data.",
                type.ToString().ToLowerInvariant()
            );
        }

        foreach (var (id, layout) in stored?.LayoutGroups.GetValueOrDefault((int)type)?.Layouts ?? [])
        {
            // The stored object itself is kept, so an edit made through Custom also changes the
            // player's storage record.
            Custom[id] = layout;
        }
    }

    /// <summary>For authoring: writes the defaults out, with room for one layout more than there are.</summary>
    public void ExportDefaults()
    {
        try
        {
            var file = new FileInfo(Application.PackagedDataPath + path);
            file.Directory?.Create();
            // Take follows insertion order, not id order; with a count of 3, the first four
            // entries are written.
            File.WriteAllBytes(
                file.FullName,
                new BattleLayoutPropArray { Items = { Defaults.Values.Take(mCount + 1) } }.ToByteArray()
            );
            SLogger.DebugFormat("Export Default {0} Layout Data Success...", type);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SLogger.Error(exception.ToString());
        }
    }

    private void LoadDefaults(byte[] bytes)
    {
        try
        {
            foreach (var layout in BattleLayoutPropArray.Parser.ParseFrom(bytes).Items)
            {
                Defaults.Add(layout.Id, layout);
            }

            var loaded = Defaults.Count;
            // Missing ids are filled with copies of the last layout: with 2 loaded and a count of
            // 4, ids 3 and 4 become clones of layout 2. This relies on ids running from 1 without
            // gaps; an empty file makes the lookup of id 0 throw, which is logged below.
            for (var id = loaded + 1; id <= mCount; id++)
            {
                var copy = Defaults[loaded].Clone();
                copy.Id = id;
                Defaults.Add(id, copy);
            }
            // The opposite case: with 5 loaded and a count of 3, ids 4 and 5 are dropped.
            for (var id = mCount + 1; id <= loaded; id++)
            {
                Defaults.Remove(id);
            }
        }
        catch (Exception exception)
            when (exception is InvalidProtocolBufferException or ArgumentException or KeyNotFoundException)
        {
            // Layouts added before the failure stay in Defaults.
            SLogger.Error(exception.ToString());
        }
    }
}
