namespace Kelm.Battle;

/// <summary>Sorts that keep equal items in their order and allocate nothing; the battle's lists are short.</summary>
public static class StableSorting
{
    public static void StableSort<T>(this List<T> list, Comparison<T> compare) =>
        list.StableSort(compare, static (a, b, compare) => compare(a, b));

    /// <summary>The form for a comparison that needs a value, which a closure would have to allocate for.</summary>
    public static void StableSort<T, TState>(this List<T> list, TState state, Func<T, T, TState, int> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var place = i;
            for (; place > 0 && compare(list[place - 1], item, state) > 0; place--)
            {
                list[place] = list[place - 1];
            }
            list[place] = item;
        }
    }
}
