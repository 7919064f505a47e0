using Google.Protobuf;

namespace Kelm.Data;

/// <summary>A table keyed by one number or enumeration.</summary>
public sealed class RowIndex<TRow>(string name, string keyField)
    : KeyedIndex<int, TRow>(new TableSchema(name, typeof(TRow), keyField))
    where TRow : class, IMessage, new()
{
    internal override void Add(IMessage row, string path) => AddFirst(NumberKey(row, 0), (TRow)row, path);
}
