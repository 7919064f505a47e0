using Google.Protobuf;

namespace Kelm.Data;

/// <summary>A table keyed by a text, compared exactly.</summary>
public sealed class TextIndex<TRow>(string name, string keyField)
    : KeyedIndex<string, TRow>(new TableSchema(name, typeof(TRow), keyField))
    where TRow : class, IMessage, new()
{
    internal override void Add(IMessage row, string path) => AddFirst((string)Schema.KeyOf(row, 0), (TRow)row, path);
}
