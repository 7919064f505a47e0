namespace Kelm.Battle;

/// <summary>A condition or an action: one call that answers the node's status.</summary>
internal sealed class LeafNode<TAgent>(int id, Func<TreeRun<TAgent>, NodeStatus> call) : TreeNode<TAgent>(id)
{
    protected override NodeStatus Update(TreeRun<TAgent> run) => call(run);
}
