namespace Kelm.Battle;

/// <summary>The root of a tree that an event starts: it gives the nodes below it the event's argument, or a default.</summary>
internal sealed class TaskNode<TAgent>(int id, int defaultArgument, TreeNode<TAgent> child)
    : TreeNode<TAgent>(id, child)
{
    protected override void Enter(TreeRun<TAgent> run) => run.Argument ??= defaultArgument;

    protected override NodeStatus Update(TreeRun<TAgent> run) => Children[0].Step(run);
}
