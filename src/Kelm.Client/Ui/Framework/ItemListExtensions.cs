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
}
