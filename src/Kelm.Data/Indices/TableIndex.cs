using Google.Protobuf;

namespace Kelm.Data;

/// <summary>The loaded rows of one table. Only the store fills and empties it.</summary>
public abstract class TableIndex(TableSchema schema)
{
    public TableSchema Schema { get; } = schema;

    /// <summary>Enters a row, or logs and drops it when an earlier row has its key.</summary>
    internal abstract void Add(IMessage row, string path);

    internal abstract void Clear();

    /// <summary>A key of a row as a number; an enumeration gives its value's number.</summary>
    private protected int NumberKey(IMessage row, int position) => Convert.ToInt32(Schema.KeyOf(row, position));
}
