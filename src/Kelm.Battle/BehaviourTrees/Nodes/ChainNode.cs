namespace Kelm.Battle;

/// <summary>
/// Steps its children in order for as long as they end with <paramref name="goOn"/>: a sequence goes on after a
/// success, a selector after a failure. A running child is resumed without testing the earlier ones again.
/// </summary>
internal sealed class ChainNode<TAgent>(int id, NodeStatus goOn, TreeNode<TAgent>[] children)
    : TreeNode<TAgent>(id, children)
{
    protected override void Enter(TreeRun<TAgent> run) => run[this].CurrentChild = 0;

    protected override NodeStatus Update(TreeRun<TAgent> run)
    {
        for (ref var index = ref run[this].CurrentChild; index < Children.Length; index++)
        {
            var status = Children[index].Step(run);
            if (status != goOn)
            {
                return status;
            }
        }
        return goOn;
    }
}
