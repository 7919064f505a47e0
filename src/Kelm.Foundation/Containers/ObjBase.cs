namespace Kelm.Common;

/// <summary>The base of the objects that a <see cref="FastContainer{T}"/> holds.</summary>
public abstract class ObjBase : IPoolObj
{
    public bool IsValid { get; internal set; }
    public ObjHandle handle { get; internal set; }
    public int indices_index => handle.index;

    /// <summary>Hides the object from its handles; it stays in the container until its owner removes it.</summary>
    public void SetInvalid() => IsValid = false;

    public abstract void Reset();
}
