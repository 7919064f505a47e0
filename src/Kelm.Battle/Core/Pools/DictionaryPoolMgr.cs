/*
 * Serves each dictionary type from its own CollectionPool, which clears a map when it is returned,
 * so a caller must stop using it then.
 */
namespace Kelm.Battle;

/// <summary>The pools of temporary dictionaries.</summary>
public sealed class DictionaryPoolMgr : PoolsByType<DictionaryPoolMgr>
{
    public T Get<T>()
        where T : class, System.Collections.IDictionary, new() => PoolOf<T, DictionaryPool<T>>().Get();

    private sealed class DictionaryPool<T>() : CollectionPool<T>(map => map.Clear())
        where T : class, System.Collections.IDictionary, new();
}
