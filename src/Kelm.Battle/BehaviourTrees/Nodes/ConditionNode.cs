namespace Kelm.Battle;

/// <summary>A condition on the agent: succeeds where its test holds and fails elsewhere.</summary>
internal sealed class ConditionNode<TAgent>(int id, Func<TAgent, bool> test) : TreeNode<TAgent>(id)
{
    protected override NodeStatus Update(TreeRun<TAgent> run) =>
        test(run.Agent) ? NodeStatus.Success : NodeStatus.Failure;
}
