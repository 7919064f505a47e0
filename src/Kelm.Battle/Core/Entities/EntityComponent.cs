using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>One pooled piece of an entity's state and behaviour. Each subclass has an <c>Init</c> of its own.</summary>
public abstract class EntityComponent : IPoolObj
{
    private Entity? mEntity;

    /// <summary>The owner, from attachment until every component of the owner has been released.</summary>
    public Entity entity => mEntity ?? InPool();

    protected static GameWorld World => GameWorld.Instance;
    protected static SyncMgr Sync => SyncMgr.Instance;

    public void SetEntity(Entity owner) => mEntity = owner;

    /// <summary>Lets go of other entities and gives back pooled objects. The siblings are still attached.</summary>
    public virtual void Release() { }

    /// <summary>Restores every field and clears every event, so that the next entity finds it as new.</summary>
    public virtual void Reset() { }

    public virtual void CalFrameHash() { }

    // Apart, so that the getter stays small enough to be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Entity InPool() => throw new InvalidOperationException($"This {GetType().Name} is in its pool.");

    void IPoolObj.Reset() => ResetInPool();

    /// <summary>Makes the component as new, and its own.</summary>
    internal void ResetInPool()
    {
        Reset();
        mEntity = null;
    }
}
