namespace Kelm.Game;

/// <summary>Lists of items.</summary>
public static class ItemListExtensions
{
    /// <summary>Releases every item and empties the list.</summary>
    public static void ReleaseAll<T>(this List<T> items)
        where T : ItemBase
    {
        items.ForEach(item => item.Release());
        items.Clear();
    }

    /// <inheritdoc cref="ReleaseAll{T}(List{T})"/>
    public static void ReleaseAll<TKey, T>(this IDictionary<TKey, T> items)
        where TKey : notnull
        where T : ItemBase => items.ReleaseWhere(_ => true);

    /// <summary>Releases and removes the items of the keys that match.</summary>
    public static void ReleaseWhere<TKey, T>(this IDictionary<TKey, T> items, Func<TKey, bool> match)
        where TKey : notnull
        where T : ItemBase
    {
        foreach (var key in items.Keys.Where(match).ToList())
        {
            items[key].Release();
            items.Remove(key);
        }
    }
}
