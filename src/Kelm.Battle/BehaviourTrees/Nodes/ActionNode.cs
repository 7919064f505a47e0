namespace Kelm.Battle;

/// <summary>An action of the agent's that answers its own status.</summary>
internal sealed class ActionNode<TAgent>(int id, Func<TAgent, NodeStatus> action) : TreeNode<TAgent>(id)
{
    protected override NodeStatus Update(TreeRun<TAgent> run) => action(run.Agent);
}
