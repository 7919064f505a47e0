/*
 * Checks that the shared class pool hands a returned object out again, and that clearing the pools
 * makes the next request yield a different one. It does so for a plain pooled class and for
 * components that entities take and give back. Both tests work on the one ClassPoolMgr.Instance,
 * so objects left there by earlier code are still in it when they start.
 */
namespace Kelm.Battle.Tests;

public sealed class PoolTests
{
    [Fact]
    public void An_object_given_back_is_handed_out_again_until_the_pools_are_cleared_each_time()
    {
        var pools = ClassPoolMgr.Instance;
        var first = pools.Get<Piece>();
        pools.Return(first);
        Assert.Same(first, pools.Get<Piece>());

        pools.Return(first);
        pools.ClearAllPools();
        var after = pools.Get<Piece>();
        Assert.NotSame(first, after);

        // A second round shows that a pool still keeps objects after it has been cleared once.
        pools.Return(after);
        Assert.Same(after, pools.Get<Piece>());

        pools.Return(after);
        pools.ClearAllPools();
        Assert.NotSame(after, pools.Get<Piece>());
    }

    [Fact]
    public void A_component_given_back_with_its_entity_comes_to_the_next_as_new_until_the_pools_are_cleared()
    {
        // Starting from empty pools means no other EntityType is waiting there to be handed out in
        // place of this one below.
        ClassPoolMgr.Instance.ClearAllPools();
        var first = new Entity();
        var kind = first.AddComponent<EntityType>();
        kind.Init(GameEntityType.Npc);
        first.RemoveAllComponent();
        Assert.Throws<InvalidOperationException>(() => kind.entity);

        var next = new Entity();
        var again = next.AddComponent<EntityType>();
        Assert.Same(kind, again);
        Assert.Same(next, again.entity);
        Assert.Equal(GameEntityType.None, again.Type);

        // Sets a type again, so that the None read after the re-add comes from a reset and not
        // from a value never set.
        again.Init(GameEntityType.Hero);
        next.RemoveComponent<EntityType>();
        Assert.Null(next.GetComponent<EntityType>());
        Assert.Equal(GameEntityType.None, next.AddComponent<EntityType>().Type);

        next.RemoveAllComponent();
        ClassPoolMgr.Instance.ClearAllPools();
        Assert.NotSame(kind, new Entity().AddComponent<EntityType>());
    }

    private sealed class Piece : IPoolObj
    {
        public void Reset() { }
    }
}
