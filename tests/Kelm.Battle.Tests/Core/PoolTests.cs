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

        pools.Return(after);
        Assert.Same(after, pools.Get<Piece>());

        pools.Return(after);
        pools.ClearAllPools();
        Assert.NotSame(after, pools.Get<Piece>());
    }

    private sealed class Piece : IPoolObj
    {
        public void Reset() { }
    }
}
