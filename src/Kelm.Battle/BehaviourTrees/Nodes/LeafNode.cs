namespace Kelm.Battle;

/// <summary>A leaf that reads the run itself: one call that answers the node's status.</summary>
internal sealed class LeafNode<TAgent>(int id, Func<TreeRun<TAgent>, NodeStatus> call) : TreeNode<TAgent>(id)
{
    protected override NodeStatus Update(TreeRun<TAgent> run) => call(run);
}
