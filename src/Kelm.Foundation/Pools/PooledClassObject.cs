namespace Kelm.Common;

/// <summary>An object that knows its <see cref="ClassObjPool{T}"/> and returns itself to it.</summary>
public abstract class PooledClassObject
{
    public ClassObjPoolBase? holder { get; internal set; }

    /// <summary>Tells two uses of one object apart; 0 while it is idle.</summary>
    public uint usingSeq { get; internal set; }

    public abstract void OnRelease();
    public abstract void OnInit();

    public virtual void Dispose() { }

    public virtual void Release()
    {
        OnRelease();
        holder?.Release(this);
    }
}
