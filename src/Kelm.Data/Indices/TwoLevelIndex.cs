using Google.Protobuf;
using Kelm.Common;

namespace Kelm.Data;

/// <summary>A table keyed by two numbers: groups in the order of their first row, each in file order.</summary>
public sealed class TwoLevelIndex<TRow>(string name, string outerField, string innerField)
    : KeyedIndex<int, IReadOnlyDictionary<int, TRow>>(new TableSchema(name, typeof(TRow), outerField, innerField))
    where TRow : class, IMessage, new()
{
    /// <summary>Every row, group after group.</summary>
    public IEnumerable<TRow> Rows => Values.SelectMany(group => group.Values);

    public TRow? Find(int outerKey, int innerKey) => Find(outerKey)?.GetValueOrDefault(innerKey);

    internal override void Add(IMessage row, string path)
    {
        var outerKey = NumberKey(row, 0);
        var innerKey = NumberKey(row, 1);
        if (Find(outerKey) is not OrderedDictionary<int, TRow> group)
        {
            Entries.Add(outerKey, group = []);
        }

        if (!group.TryAdd(innerKey, (TRow)row))
        {
            var format = "TABLE_" + Schema.Row.Name + " already have the same key {0} + {1}, path {2}";
            SLogger.ErrorFormat(format, outerKey, innerKey, path);
        }
    }
}
