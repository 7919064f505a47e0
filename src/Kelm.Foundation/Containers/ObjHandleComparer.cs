namespace Kelm.Common;

/// <summary>
/// Hashes a handle by its creation id, for the sets and maps that hold many handles. A container hands out its slots in
/// order until it has used them all, so that a handle's slot is mostly its id less one, and the handle's own hash, the
/// one XORed with the other, leaves most handles with one of a dozen values: a set of them is searched one by one.
/// </summary>
public sealed class ObjHandleComparer : IEqualityComparer<ObjHandle>
{
    private ObjHandleComparer() { }

    public static ObjHandleComparer Instance { get; } = new();

    public bool Equals(ObjHandle x, ObjHandle y) => x == y;

    public int GetHashCode(ObjHandle handle) => handle.inner_id;
}
