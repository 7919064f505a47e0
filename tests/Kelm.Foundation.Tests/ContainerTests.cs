/*
 * Pins how the pooled containers hand out and take back their entries: handles of FastContainer,
 * nodes of PooledLinkedList and the overwriting ring of CircleList. Each test works on containers
 * of its own and looks at identity and order as well as content.
 */
namespace Kelm.Foundation.Tests;

public sealed class ContainerTests
{
    [Fact]
    public void Slots_are_reused_oldest_first_and_a_stale_handle_removes_nothing()
    {
        var container = new FastContainer<Thing>(4);
        var (first, second, third) = (container.create(), container.create(), container.create());
        container.remove(first);
        // The handle is already stale, so the second removal must not touch the objects still
        // there.
        container.remove(first);

        Assert.Null(container.lookup(first));
        // The last object fills the gap left by a removed one, so the order of Items is not the
        // order of creation.
        Assert.Equal([third, second], container.Items[..container.Count].Select(thing => thing.handle));
        Assert.Equal(new ObjHandle(3, 4), container.create());
    }

    [Fact]
    public void A_full_container_gives_the_default_handle_and_logs_nothing()
    {
        using var log = new ErrorRecorder();
        var container = new FastContainer<Thing>(2);
        container.create();

        // A container of two holds one object at most.
        Assert.True(container.create().IsDefault());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Handles_given_out_slot_after_slot_keep_hashes_of_their_own_in_a_set()
    {
        var container = new FastContainer<Thing>(64);
        var handles = Enumerable.Range(0, 63).Select(_ => container.create()).ToList();
        handles.Take(10).ToList().ForEach(container.remove);
        handles.AddRange(Enumerable.Range(0, 10).Select(_ => container.create()));

        // A creation that failed would give the default handle, and its repeats would fail this
        // count too.
        Assert.Equal(handles.Count, handles.Select(ObjHandleComparer.Instance.GetHashCode).Distinct().Count());
        Assert.False(ObjHandleComparer.Instance.Equals(handles[0], handles[^10]));
    }

    [Fact]
    public void A_removed_node_serves_the_next_addition_to_any_list()
    {
        PooledLinkedList<char> from = new(),
            to = new();
        from.AddLast('a');
        var node = from.First;
        // The node belongs to the other list. Clearing that list then releases it to a pool both
        // share.
        to.Remove(node);
        from.Clear();
        to.AddFirst('b');

        Assert.Same(node, to.First);
        Assert.Equal("b", string.Concat(to));
    }

    [Fact]
    public void A_ring_keeps_the_newest_entries_in_age_order()
    {
        var ring = new CircleList<char>(3);
        "abcde".ToList().ForEach(ring.Add);
        // Index 0 is the oldest entry left; a and b were overwritten.
        Assert.Equal("cde", $"{ring[0]}{ring[1]}{ring[2]}");
    }

    private sealed class Thing : ObjBase
    {
        public override void Reset() { }
    }
}
