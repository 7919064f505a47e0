namespace Kelm.Common;

/// <summary>An object that wants to know when it goes back into a <see cref="ConcurrentPool{T}"/>.</summary>
public interface IPoolItem
{
    void OnPushToPool();
}
