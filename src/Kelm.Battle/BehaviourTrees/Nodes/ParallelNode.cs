/*
 * Turns the children's successes and failures into one status under a ParallelPolicy.
 * TreeNode.Step calls Enter on a fresh start, then Update, which tallies the children and lets
 * Decide choose.
 */
namespace Kelm.Battle;

/// <summary>Steps every child at every step, with no short circuit. With no policy met and no child running it fails.</summary>
internal sealed class ParallelNode<TAgent>(int id, ParallelPolicy policy, TreeNode<TAgent>[] children)
    : TreeNode<TAgent>(id, children)
{
    protected override void Enter(TreeRun<TAgent> run)
    {
        foreach (var child in Children)
        {
            // A child left running by an earlier pass resumes where it stood; finished results are
            // wiped, or RunChildrenOnce would count them again.
            if (run[child].Status != NodeStatus.Running)
            {
                run[child].Status = NodeStatus.Invalid;
            }
        }
    }

    protected override NodeStatus Update(TreeRun<TAgent> run)
    {
        var successes = 0;
        var failures = 0;
        foreach (var child in Children)
        {
            var status = run[child].Status;
            if (!policy.RunChildrenOnce || status is NodeStatus.Invalid or NodeStatus.Running)
            {
                status = child.Step(run);
            }

            if (status == NodeStatus.Success)
            {
                successes++;
            }
            else if (status != NodeStatus.Running)
            {
                failures++;
            }
        }

        var result = Decide(successes, failures);
        if (result != NodeStatus.Running && policy.AbortOnExit)
        {
            // This wipes the node's own state too, so it must come before TreeNode.End stores the
            // result.
            Abort(run);
        }

        return result;
    }

    private NodeStatus Decide(int successes, int failures)
    {
        // Failure is checked first, so it wins when both limits are met.
        if (failures >= (policy.FailOnOne ? 1 : Children.Length))
        {
            return NodeStatus.Failure;
        }

        if (successes >= (policy.SucceedOnOne ? 1 : Children.Length))
        {
            return NodeStatus.Success;
        }

        // Two successes and one failure among three children meet neither limit by default; all
        // have ended, so the node fails.
        return successes + failures < Children.Length ? NodeStatus.Running : NodeStatus.Failure;
    }
}
