using Kelm.Data;

namespace Kelm.ContentBuild;

/// <summary>Reads the table sources. A file maps table names to rows, and may use the shorthands of this class.</summary>
internal sealed class TableReader
{
    /// <summary>Rows stand in their tables in the order of these folders, then of the paths within them.</summary>
    public static readonly string[] Folders = ["tables", "heroes", "cards", "npcs", "levels"];

    private const string Constants = "constants";
    private const string Include = "include";
    private const string EffectGroups = "effect_groups";
    private const string Skin = "skin";
    private const int MaxIncludeDepth = 8;

    /// <summary>The tables whose rows may carry their default skin: the skin table and its key field.</summary>
    private static readonly Dictionary<string, (string Table, string Key)> SkinTables = new()
    {
        ["model_prop"] = ("skin_prop", "skin_id"),
        ["effect_prop"] = ("skin_effect_prop", "id"),
    };

    /// <summary>These rows are only ever found by name, so they need not be numbered by hand.</summary>
    private static readonly string[] SelfNumbering =
    [
        "guide_precondition_prop",
        "guide_trigger_prop",
        "guide_button_prop",
        "guide_call_prop",
    ];

    private readonly BuildContext mContext;
    private readonly TableSet mTables;
    private readonly Calculator mCalculator;
    private readonly MessageReader mMessages;
    private readonly Loops mLoops;
    private readonly Expander mExpander;

    public TableReader(BuildContext context, TableSet tables)
    {
        (mContext, mTables) = (context, tables);
        mCalculator = new(context.Constants);
        mMessages = new(context, tables, mCalculator);
        mLoops = new(mCalculator);
        mExpander = new(context.Sources, Folders[0]);
    }

    public void ReadAll()
    {
        var files = new List<MapNode>();
        foreach (var path in Folders.SelectMany(folder => mContext.Sources.Files(folder)))
        {
            if (!path.EndsWith(".pieces.yaml"))
            {
                mContext.Guard(() => files.Add(mContext.Sources.Load(path).AsMap()));
            }
        }

        foreach (var file in files)
        {
            mContext.Guard(() => DeclareConstants(file));
        }

        foreach (var file in files)
        {
            ReadSections(file.Without(Constants), 0);
        }

        foreach (var (table, row) in mContext.GeneratedRows)
        {
            mContext.Guard(() => ReadRow(TableSet.Schemas[table], row));
        }
    }

    private void DeclareConstants(MapNode file)
    {
        foreach (var (name, value) in file.Find(Constants)?.AsMap().Entries ?? [])
        {
            if (!mContext.Constants.TryAdd(name.Text, value))
            {
                mContext.Report(name.At, $"the constant {name} is also at {mContext.Constants[name.Text].At}");
            }
        }
    }

    private void ReadSections(MapNode file, int depth)
    {
        foreach (var (name, section) in file.Entries)
        {
            mContext.Guard(() => ReadSection(name, section, depth));
        }
    }

    private void ReadSection(ScalarNode name, Node section, int depth)
    {
        if (name.Text == Include)
        {
            if (depth > MaxIncludeDepth)
            {
                throw name.Fail("this piece includes itself");
            }

            ForEachItem(Spliced(section.AsList()), item => ReadSections(item.AsMap(), depth + 1));
        }
        else if (name.Text == EffectGroups)
        {
            foreach (var (group, rows) in section.AsMap().Entries)
            {
                mContext.Guard(() => ReadEffectGroup(mCalculator.Whole(group), rows));
            }
        }
        else
        {
            var schema = TableSet.Schemas.GetValueOrDefault(name.Text) ?? throw name.Fail($"there is no table {name}");
            ForEachItem(RowsOf(schema, section), row => ReadRow(schema, row));
        }
    }

    // A table of keys and values may be written as a map.
    private static IEnumerable<Node> RowsOf(TableSchema schema, Node section) =>
        section is MapNode map && schema.Row.Fields.InDeclarationOrder().Count == 2
            ? map.Entries.Select(entry => new ListNode(entry.Key.At, [entry.Key, entry.Value]))
            : section.AsList();

    // Lets a parameter stand for any number of items in the middle of a list.
    private static IEnumerable<Node> Spliced(IEnumerable<Node> items) =>
        items.SelectMany(item => item is ListNode list ? Spliced(list.Items) : [item]);

    private void ReadEffectGroup(int group, Node rows)
    {
        var order = 0;
        ForEachItem(Spliced(rows.OneOrMany()), row =>
        {
            var numbers = MapNode.Of(
                row.At,
                ("id", (long)group * EffectRules.RowsPerGroup + ++order),
                ("group_id", group)
            );
            ReadRow(TableSet.Schemas["skill_effect_prop"], row.AsMap().Merge(numbers));
        });
    }

    private void ReadRow(TableSchema schema, Node source)
    {
        var fields = MessageReader.FieldsOf(schema.Row, source);
        if (SelfNumbering.Contains(schema.Name) && !fields.Has("id"))
        {
            fields = fields.Merge(MapNode.Of(fields.At, ("id", mTables.Messages(schema).Count() + 1)));
        }

        if (SkinTables.TryGetValue(schema.Name, out var skins) && fields.Find(Skin) is { } skin)
        {
            var id = Table.ResourceIdToSkinResourceId(
                mCalculator.Whole(fields[schema.Keys[0].Name]),
                Table.DefaultSkinIndex
            );
            var skinFields = skin as MapNode ?? MapNode.Of(skin.At, ("resource", skin));
            ReadRow(TableSet.Schemas[skins.Table], skinFields.Merge(MapNode.Of(skin.At, (skins.Key, id))));
            fields = fields.Without(Skin);
        }

        mTables.AddRow(schema, mMessages.Read(schema.Row, fields));
    }

    /// <summary>Expands and reads each item on its own, so that a mistake in one does not hide the others.</summary>
    private void ForEachItem(IEnumerable<Node> items, Action<Node> read)
    {
        foreach (var item in items)
        {
            mContext.Guard(() =>
            {
                // Loops run before pieces are filled in, to give them numbers, and again for those that pieces bring.
                var expanded = mLoops.Unroll(mExpander.Expand(mLoops.Unroll(new ListNode(item.At, [item]))));
                foreach (var copy in expanded.AsList())
                {
                    mContext.Guard(() => read(copy));
                }
            });
        }
    }
}
