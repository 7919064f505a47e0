using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>Names an object of a <see cref="FastContainer{T}"/>; safe to keep after the object is gone.</summary>
/// <param name="index">The slot in the container.</param>
/// <param name="inner_id">The object's creation id, counted from 1.</param>
public readonly record struct ObjHandle(int index, int inner_id)
{
    /// <summary>The object in the shared container of its type, while it is still valid.</summary>
    // Inlined, the caller's type names its container outright: shared generic code would look the container up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Get<T>()
        where T : ObjBase, new() => FastContainer<T>.Instance.lookup(this) is { IsValid: true } obj ? obj : null;

    public bool IsValid<T>()
        where T : ObjBase, new() => Get<T>() is not null;

    public bool IsDefault() => this == default;

    public override int GetHashCode() => index ^ inner_id;

    public override string ToString() => string.Format("[index:{0}][inner_id:{1}]", index, inner_id);
}
