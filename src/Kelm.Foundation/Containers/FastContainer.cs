using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>Keeps up to capacity - 1 pooled objects packed in an array and hands out handles to them.</summary>
public sealed class FastContainer<T> : ObjPool<T>
    where T : ObjBase, new()
{
    private const int SharedCapacity = 2048;
    private const int None = -1;

    private readonly Index[] indices;

    // Freed slots are reused first in, first out, so a stale handle's slot stays free for as long as possible.
    private int free_dequeue;
    private int free_enqueue;
    private int id_counter;

    public FastContainer(int capacity)
    {
        Items = new T[capacity];
        indices = new Index[capacity];
        ResetSlots();
    }

    public static FastContainer<T> Instance { get; } = new(SharedCapacity);

    public Action<ObjHandle>? OnCreateObject { get; set; }
    public Action<ObjHandle>? OnRemoveObject { get; set; }

    /// <summary>The live objects lie at positions 0 to <see cref="Count"/> - 1.</summary>
    public T[] Items { get; }
    public int Count { get; private set; }
    public bool IsFull => Count == Items.Length - 1;

    /// <summary>Gives the default handle, without a word, when the container is full: its owner tells why.</summary>
    public ObjHandle create()
    {
        if (IsFull)
        {
            return default;
        }

        var handle = new ObjHandle(free_dequeue, id_counter++);
        var obj = Get();
        obj.IsValid = true;
        obj.handle = handle;
        free_dequeue = indices[handle.index].next;
        indices[handle.index] = new()
        {
            handle_inner_id = handle.inner_id,
            obj_index = Count,
            next = None,
        };
        Items[Count++] = obj;
        OnCreateObject?.Invoke(handle);
        return handle;
    }

    public bool IsValidHandle(ObjHandle handle) => (uint)handle.index < (uint)indices.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool has(ObjHandle handle) =>
        IsValidHandle(handle)
        && handle.inner_id != None
        && indices[handle.index].handle_inner_id == handle.inner_id
        && indices[handle.index].obj_index < Count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? lookup(ObjHandle handle) => has(handle) ? Items[indices[handle.index].obj_index] : null;

    /// <summary>Moves the last object into the hole. A stale handle removes nothing.</summary>
    public void remove(ObjHandle handle)
    {
        if (!has(handle))
        {
            return;
        }

        var position = indices[handle.index].obj_index;
        Return(Items[position]);
        OnRemoveObject?.Invoke(handle);

        Items[position] = Items[--Count];
        indices[Items[position].indices_index].obj_index = position;
        indices[handle.index].handle_inner_id = None;
        indices[free_enqueue].next = handle.index;
        free_enqueue = handle.index;
    }

    /// <summary>Walks from the last position to the first, so the visited object may be removed.</summary>
    public void ForEach(Action<T>? visit)
    {
        if (visit is null)
        {
            return;
        }

        for (var i = Count - 1; i >= 0; i--)
        {
            visit(Items[i]);
        }
    }

    /// <summary>Forgets every object without resetting it, and restarts the creation ids.</summary>
    public void clear()
    {
        Array.Clear(Items);
        ResetSlots();
        Clear();
    }

    private void ResetSlots()
    {
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = new() { handle_inner_id = None, next = i + 1 };
        }

        Count = 0;
        free_dequeue = 0;
        free_enqueue = indices.Length - 1;
        id_counter = 1;
    }

    private struct Index
    {
        public int handle_inner_id;
        public int obj_index;
        public int next;
    }
}
