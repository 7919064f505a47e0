using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>The pools of components and other working objects; the last one returned is handed out first.</summary>
public sealed class ClassPoolMgr : PoolsByType<ClassPoolMgr>
{
    // The idle components by slot: a slot only ever holds its own class, so an entity's many components go back and
    // come out again with no type looked up and no call through an interface.
    private readonly Stack<EntityComponent>[] mComponents = NewComponentStacks();

    public T Get<T>()
        where T : class, IPoolObj, new() => PoolOf<T, ObjPool<T>>().Get();

    public void ReturnAndClear<T>(List<T> objects)
        where T : class, IPoolObj
    {
        foreach (var obj in objects)
        {
            Return(obj);
        }
        objects.Clear();
    }

    /// <summary>A component of the slot's class, as new: one given back if there is one.</summary>
    public T GetComponent<T>()
        where T : EntityComponent, new() =>
        mComponents[ComIndex<T>.Index].TryPop(out var idle) ? Unsafe.As<T>(idle) : new T();

    /// <summary>Resets the component and keeps it for the next entity that takes its slot.</summary>
    public void ReturnComponent(int slot, EntityComponent component)
    {
        component.ResetInPool();
        mComponents[slot].Push(component);
    }

    public override void ClearAllPools()
    {
        base.ClearAllPools();
        foreach (var idle in mComponents)
        {
            idle.Clear();
        }
    }

    private static Stack<EntityComponent>[] NewComponentStacks()
    {
        var stacks = new Stack<EntityComponent>[ComponentCounter.MaxIndex];
        for (var slot = 0; slot < stacks.Length; slot++)
        {
            stacks[slot] = new();
        }
        return stacks;
    }
}
