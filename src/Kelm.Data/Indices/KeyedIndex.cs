/*
 * Keeps a table's entries by key for the derived indices, whose Add works out a row's key and
 * stores the row in Entries, either through AddFirst or, for two-level tables, inside a group.
 * Readers get the same entries through the dictionary interface, and Clear empties them before a
 * new load.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Kelm.Common;

namespace Kelm.Data;

/// <summary>A table index seen as a read-only dictionary that enumerates in file order.</summary>
public abstract class KeyedIndex<TKey, TValue>(TableSchema schema)
    : TableIndex(schema),
        IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private protected OrderedDictionary<TKey, TValue> Entries { get; } = [];

    public int Count => Entries.Count;

    public OrderedDictionary<TKey, TValue>.KeyCollection Keys => Entries.Keys;

    public OrderedDictionary<TKey, TValue>.ValueCollection Values => Entries.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown key, where Find gives null.
    /// </summary>
    public TValue this[TKey key] => Entries[key];

    public TValue? Find(TKey key) => Entries.TryGetValue(key, out var value) ? value : null;

    public bool ContainsKey(TKey key) => Entries.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Entries.TryGetValue(key, out value);

    public OrderedDictionary<TKey, TValue>.Enumerator GetEnumerator() => Entries.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void Clear() => Entries.Clear();

    private protected void AddFirst(TKey key, TValue value, string path)
    {
        // TryAdd leaves the earlier row in place, so with two rows of key 7 the first stays and
        // the second is only logged.
        if (!Entries.TryAdd(key, value))
        {
            SLogger.ErrorFormat("TABLE_" + Schema.Row.Name + " already have the same key {0}, path {1}", key, path);
        }
    }
}
