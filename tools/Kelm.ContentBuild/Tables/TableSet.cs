using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kelm.Data;
using Proto.Storage;

namespace Kelm.ContentBuild;

/// <summary>All rows read so far, in source order, with the line from which each message and field came.</summary>
internal sealed class TableSet(BuildContext context)
{
    /// <summary>The store's tables and the two default control layouts, by name.</summary>
    public static readonly IReadOnlyDictionary<string, TableSchema> Schemas = new Table()
        .Catalogue.Select(table => table.Schema)
        .Append(new("default_layout_prop", typeof(BattleLayoutProp), "id"))
        .Append(new("default_horizontal_layout_prop", typeof(BattleLayoutProp), "id"))
        .ToDictionary(schema => schema.Name);

    private readonly Dictionary<TableSchema, OrderedDictionary<string, IMessage>> mRows = [];
    private readonly OrderedDictionary<IMessage, MapNode> mSources = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FieldDescriptor, HashSet<object>> mColumns = [];

    public BuildContext Context => context;

    public static TableSchema SchemaOf<T>()
        where T : IMessage, new()
    {
        var descriptor = new T().Descriptor;
        return Schemas.Values.First(schema => schema.Row == descriptor);
    }

    /// <summary>A field's value in the form that keys are compared in: an enumeration counts as its number.</summary>
    public static object Plain(object value) => value is Enum ? Convert.ToInt32(value) : value;

    public void AddRow(TableSchema schema, IMessage row)
    {
        if (!mRows.TryGetValue(schema, out var rows))
        {
            mRows[schema] = rows = [];
        }

        var key = string.Join(" + ", schema.Keys.Select(field => field.Accessor.GetValue(row)));
        if (!rows.TryAdd(key, row))
        {
            context.Report(At(row), $"{schema.Name} {key} is also at {At(rows[key])}");
        }
    }

    /// <summary>Notes where a row, or a structure inside one, was written.</summary>
    public void Remember(IMessage message, MapNode source) => mSources[message] = source;

    public Location At(IMessage message, string field = "") => (mSources[message].Find(field) ?? mSources[message]).At;

    public IEnumerable<IMessage> Messages(TableSchema schema) =>
        mRows.GetValueOrDefault(schema)?.Values.AsEnumerable() ?? [];

    /// <summary>Every message of a type, whether it is a row or stands inside one.</summary>
    public IEnumerable<T> All<T>() => mSources.Keys.OfType<T>();

    public RowCheck<T> Check<T>()
        where T : IMessage, new() => Check(All<T>());

    public RowCheck<T> Check<T>(IEnumerable<T> messages)
        where T : IMessage, new() => new(this, [.. messages]);

    /// <summary>Whether any row of a table has that value in a column. Ask only once all rows are in.</summary>
    public bool Contains(TableSchema schema, FieldDescriptor column, object value)
    {
        if (!mColumns.TryGetValue(column, out var values))
        {
            mColumns[column] = values = [.. Messages(schema).Select(row => Plain(column.Accessor.GetValue(row)))];
        }

        return values.Contains(Plain(value));
    }
}
