using System.Collections.Concurrent;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kelm.Bounds;

namespace Kelm.Game;

/// <summary>
/// The bounds that the schema writes beside each text, list and map field, and the budgets of the kinds of message,
/// read from the descriptors once a field and resolved against the common definitions and the tables. Counts that the
/// tables give are read as each message passes, since the tables load after the first messages.
/// </summary>
public static class FieldBounds
{
    private static readonly ConcurrentDictionary<FieldDescriptor, FieldBound> mFields = new();
    private static readonly ConcurrentDictionary<MessageDescriptor, MessageBudget?> mBudgets = new();

    // The tables whose options some bound reads, by name.
    private static readonly ConcurrentDictionary<string, bool> mOptionTables = new();

    /// <summary>The bound of a text, list or map field; one of its kind for a field that the schema leaves without.</summary>
    public static FieldBound Of(FieldDescriptor field) => mFields.GetOrAdd(field, Read);

    /// <summary>The budget of a kind of message; null for one that has none of its own.</summary>
    public static MessageBudget? BudgetOf(MessageDescriptor message) =>
        mBudgets.GetOrAdd(message, type =>
            type.GetOptions()?.GetExtension(BoundsExtensions.Budget) is { } budget
                ? new MessageBudget(type.Name, budget.Entries, budget.Bytes)
                : null
        );

    /// <summary>How many bounds of fields and budgets of kinds have been read from the descriptors.</summary>
    internal static int Count => mFields.Count + mBudgets.Count;

    /// <summary>Forgets every bound and budget read, as a process holds none before its first message.</summary>
    internal static void Forget()
    {
        mFields.Clear();
        mBudgets.Clear();
        mOptionTables.Clear();
    }

    /// <summary>
    /// Makes the descriptions of the tables whose options the bounds read so far, on the calling thread, which may be any
    /// once the tables have loaded. A bound reads its option through them, and made there they held up the frame that
    /// took the sign-in's player record, by the time it takes to describe a table's whole schema file.
    /// </summary>
    public static void ReadyTables()
    {
        foreach (var table in mOptionTables.Keys)
        {
            _ = Tables.Find(table)?.Schema.Keys[0].EnumType;
        }
    }

    /// <summary>The number that an enumeration value named "Enum.VALUE" stands for; null for a name of none.</summary>
    public static int? Number(string name) => SchemaBounds.Number(name);

    private static FieldBound Read(FieldDescriptor field)
    {
        var bound = field.GetOptions()?.GetExtension(BoundsExtensions.Bound) ?? new Bound();
        var fromTables =
            bound.Rows.Length > 0 ? RowsOf(bound.Rows)
            : bound.Option.Length > 0 ? OptionOf(bound.Option)
            : null;
        return new FieldBound(
            bound.What.Length > 0 ? bound.What : $"entries of {field.FullName}",
            SchemaBounds.Most(field),
            fromTables,
            bound.Ids.Length > 0 ? KnownIds.Of(bound.Ids) : null,
            bound.OwnFirst,
            bound.ValueMost > 0 ? bound.ValueMost : (int)Kind.Line
        );
    }

    // Before the tables are read, no count of theirs holds.
    private static Func<int> RowsOf(string table) =>
        () => Tables.Find(table) is { } rows && rows.Count() is > 0 and var count ? count : 0;

    private static Func<int> OptionOf(string name)
    {
        if (name.Split('.') is [var table, _])
        {
            mOptionTables.TryAdd(table, true);
        }
        return () =>
            name.Split('.') is [var table, var key]
            && Tables.Find(table) is { } rows
            && rows.Schema.Keys[0].EnumType?.FindValueByName(key) is { } value
            && rows.Row(value.Number) is { } row
            && row.Descriptor.FindFieldByName("value")?.Accessor.GetValue(row) is int most
                ? most
                : 0;
    }
}

/// <summary>How the gate holds one field: its count or length, where the tables set it, and the ids it must know.</summary>
public sealed record FieldBound(
    string What,
    int Fixed,
    Func<int>? FromTables,
    KnownIds? Known,
    bool OwnFirst,
    int ValueMost
)
{
    /// <summary>The most entries of a list or a map, or UTF-16 units of a text, as things stand.</summary>
    public int Most => FromTables?.Invoke() is > 0 and var tables ? tables : Fixed;
}

/// <summary>What a whole message of a kind may hold: entries of all its lists and maps, and bytes of its texts.</summary>
public sealed record MessageBudget(string Kind, long Entries, long Bytes);

/// <summary>A table as the bounds see it, found by its file's name: its rows counted and found by key.</summary>
internal static class Tables
{
    private static readonly ConcurrentDictionary<string, Rows?> mFound = new();

    public static Rows? Find(string name)
    {
        var found = mFound.GetOrAdd(name, Open);
        // The store keeps its tables for good; a new store is looked up again.
        return found is null || ReferenceEquals(found.Index, Table.Instance.Catalogue[found.Position])
            ? found
            : mFound[name] = Open(name);
    }

    private static Rows? Open(string name)
    {
        var catalogue = Table.Instance.Catalogue;
        for (var position = 0; position < catalogue.Count; position++)
        {
            var index = catalogue[position];
            var type = index.GetType();
            if (
                index.Schema.Name == name
                && type.GetProperty("Count")?.GetMethod is { } count
                && type.GetMethod("Find", [typeof(int)]) is { } find
            )
            {
                return new Rows(
                    index,
                    position,
                    count.CreateDelegate<Func<int>>(index),
                    find.CreateDelegate<Func<int, object?>>(index)
                );
            }
        }

        return null;
    }

    public sealed record Rows(Kelm.Data.TableIndex Index, int Position, Func<int> Count, Func<int, object?> Find)
    {
        public Kelm.Data.TableSchema Schema => Index.Schema;

        public IMessage? Row(int key) => Find(key) as IMessage;

        public bool Holds(int key) => Find(key) is not null;
    }
}
