namespace Kelm.Common;

/// <summary>An object that an <see cref="ObjPool{T}"/> resets when it comes back.</summary>
public interface IPoolObj
{
    void Reset();
}
