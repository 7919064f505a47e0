namespace Kelm.Data;

/// <summary>The rows of a table gathered by a shared value, in load order.</summary>
public sealed class RowGroups<TKey, TRow>
    where TKey : notnull
{
    private readonly OrderedDictionary<TKey, TRow[]> mGroups = [];

    public IReadOnlyList<TKey> Keys => mGroups.Keys;

    /// <summary>The rows with that value, at least one; null when there are none.</summary>
    public IReadOnlyList<TRow>? Find(TKey key) => mGroups.TryGetValue(key, out var rows) ? rows : null;

    internal void Fill(IEnumerable<TRow> rows, Func<TRow, TKey> key)
    {
        foreach (var group in rows.GroupBy(key))
        {
            mGroups[group.Key] = [.. group];
        }
    }

    internal void Clear() => mGroups.Clear();
}
