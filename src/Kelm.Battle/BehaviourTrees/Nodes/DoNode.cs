namespace Kelm.Battle;

/// <summary>An action of the agent's that always succeeds.</summary>
internal sealed class DoNode<TAgent>(int id, Action<TAgent> action) : TreeNode<TAgent>(id)
{
    protected override NodeStatus Update(TreeRun<TAgent> run)
    {
        action(run.Agent);
        return NodeStatus.Success;
    }
}
