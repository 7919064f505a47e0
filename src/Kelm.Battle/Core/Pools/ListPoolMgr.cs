/*
 * Serves each list type from its own pool; Return, inherited from PoolsByType, clears the list, so
 * its contents must be used before that.
 */
namespace Kelm.Battle;

/// <summary>The pools of temporary lists: <c>Get&lt;List&lt;Entity&gt;&gt;()</c>.</summary>
public sealed class ListPoolMgr : PoolsByType<ListPoolMgr>
{
    public T Get<T>()
        where T : class, System.Collections.IList, new() => PoolOf<T, ListPool<T>>().Get();

    private sealed class ListPool<T>() : CollectionPool<T>(list => list.Clear())
        where T : class, System.Collections.IList, new();
}
