using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>Any object of the battle: a pooled holder of at most one component of each class.</summary>
public sealed partial class Entity : ObjBase
{
    private const int sDelayDeleteTime = 3000;

    private readonly EntityComponent?[] mComponents = new EntityComponent?[ComponentCounter.MaxIndex];
    private readonly BTEvent mTickCallback = new();
    private bool mDelayDelete;
    private int mDelayDeleteElapse;

    public BTEvent OnDelayDelete { get; } = new();
    public string Name { get; set; } = "";

    /// <summary>The id by which the presentation knows this entity; never reused within a battle.</summary>
    public int Eid => handle.inner_id;

    public T AddComponent<T>()
        where T : EntityComponent, new()
    {
        var component = ClassPoolMgr.Instance.GetComponent<T>();
        component.SetEntity(this);
        mComponents[ComIndex<T>.Index] = component;
        return component;
    }

    // A slot only ever holds its own class, so the cast needs no check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>()
        where T : EntityComponent => Unsafe.As<T>(mComponents[ComIndex<T>.Index]);

    public bool HasComponent<T>()
        where T : EntityComponent => GetComponent<T>() is not null;

    public void RemoveComponent<T>()
        where T : EntityComponent
    {
        if (GetComponent<T>() is { } component)
        {
            ClassPoolMgr.Instance.ReturnComponent(ComIndex<T>.Index, component);
            mComponents[ComIndex<T>.Index] = null;
        }
    }

    public void RemoveAllComponent()
    {
        foreach (var component in mComponents)
        {
            component?.Release();
        }
        var pools = ClassPoolMgr.Instance;
        for (var slot = 0; slot < mComponents.Length; slot++)
        {
            if (mComponents[slot] is { } component)
            {
                pools.ReturnComponent(slot, component);
            }
        }
        Array.Clear(mComponents);
    }

    /// <summary>Callbacks run every frame in the order in which they were registered.</summary>
    public void RegisterTick(Action callback) => mTickCallback.Add(callback);

    /// <summary>Stops a callback for good: the others keep their order, and this frame's later ones still run.</summary>
    public void UnregisterTick(Action callback) => mTickCallback.Remove(callback);

    public void Tick()
    {
        if (!IsValid)
        {
            return;
        }
        if (!mDelayDelete)
        {
            mTickCallback.Invoke();
            return;
        }
        mDelayDeleteElapse += BattleTimer.DeltaTime;
        if (mDelayDeleteElapse >= sDelayDeleteTime)
        {
            SetInvalid();
        }
    }

    /// <summary>Stops the components' ticks, and keeps the entity resolvable while its death is shown.</summary>
    public void DelayDelete()
    {
        mDelayDelete = true;
        OnDelayDelete.Invoke();
    }

    public void CalFrameHash()
    {
        if (IsValid)
        {
            charProperty?.CalFrameHash();
            charData?.CalFrameHash();
        }
    }

    public void Release()
    {
        SetInvalid();
        RemoveAllComponent();
        SyncMgr.Instance.SyncDestoryEntity(Eid);
    }

    public override void Reset()
    {
        Array.Clear(mComponents);
        mDelayDelete = false;
        mDelayDeleteElapse = 0;
        Name = "";
        mTickCallback.Clear();
        OnDelayDelete.Clear();
    }
}
