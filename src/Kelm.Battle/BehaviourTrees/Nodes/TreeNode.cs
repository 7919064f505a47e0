/*
 * Drives one node through a step: Step tests the preconditions, calls Enter on a fresh start, then
 * Update, and passes a finished status to End, which runs the effectors. The node holds only its
 * structure and attachments; status and progress live in the TreeRun at the node's Slot, so agents
 * can share a tree. AssignSlots must therefore number the tree before any run is made, which the
 * BehaviourTree constructor does.
 */
namespace Kelm.Battle;

/// <summary>A behaviour-tree node with its preconditions, effectors and event handlers.</summary>
public abstract class TreeNode<TAgent>(int id, params TreeNode<TAgent>[] children)
{
    private Precondition<TAgent>[] mPreconditions = [];
    private Effector<TAgent>[] mEffectors = [];
    private TreeEventHandler[] mHandlers = [];

    public int Id { get; } = id;

    /// <summary>Where a run keeps this node's state.</summary>
    internal int Slot { get; private set; }

    protected TreeNode<TAgent>[] Children { get; } = children;

    /// <summary>
    /// Preconditions are tested in the order of attachment, which matters because they combine from
    /// left to right.
    /// </summary>
    public TreeNode<TAgent> Attach(Precondition<TAgent> precondition)
    {
        mPreconditions = [.. mPreconditions, precondition];
        return this;
    }

    public TreeNode<TAgent> When(int id, PreconditionPhase phase, Func<TAgent, bool> test) =>
        Attach(new Precondition<TAgent>(id, phase, test));

    /// <summary>Attaches a precondition that only acts, and so always holds.</summary>
    public TreeNode<TAgent> Before(int id, PreconditionPhase phase, Action<TAgent> call) => When(id, phase, agent =>
        {
            // Not reached when the tests before it have failed, since this precondition joins with
            // "and".
            call(agent);
            return true;
        });

    public TreeNode<TAgent> After(int id, EffectorPhase phase, Action<TAgent> call)
    {
        mEffectors = [.. mEffectors, new Effector<TAgent>(id, phase, call)];
        return this;
    }

    public TreeNode<TAgent> OnEvent(int id, string eventName, string treeName, TriggerMode mode)
    {
        mHandlers = [.. mHandlers, new TreeEventHandler(id, eventName, treeName, mode)];
        return this;
    }

    /// <summary>
    /// Numbers the nodes parent first and answers the next free slot: a root with two leaves takes
    /// 0, 1 and 2 and answers 3, the size of a run's state array. A node keeps one slot, so it must
    /// stand at one place in one tree.
    /// </summary>
    internal int AssignSlots(int next)
    {
        Slot = next++;
        foreach (var child in Children)
        {
            next = child.AssignSlots(next);
        }

        return next;
    }

    internal NodeStatus Step(TreeRun<TAgent> run)
    {
        var entering = run[this].Status != NodeStatus.Running;
        if (FindFailedPrecondition(run.Agent, entering) is { } failed)
        {
            // Refused at the door: the node never started, so no effector runs and there is no
            // progress to clear.
            if (entering && failed.Phase != PreconditionPhase.Update)
            {
                return run[this].Status = NodeStatus.Failure;
            }

            // Clears the children as well, or a running one would resume at the next entry. End
            // comes after, because Abort also wipes this node's status.
            Abort(run);
            return End(run, NodeStatus.Failure);
        }

        if (entering)
        {
            Enter(run);
        }

        var status = Update(run);
        return status == NodeStatus.Running ? run[this].Status = status : End(run, status);
    }

    /// <summary>Forgets the progress of this node and of all below it, without running effectors.</summary>
    internal void Abort(TreeRun<TAgent> run)
    {
        run[this] = default;
        foreach (var child in Children)
        {
            child.Abort(run);
        }
    }

    /// <summary>
    /// Looks only along running nodes, and at a node's own handlers before its children's, so the
    /// outermost match wins.
    /// </summary>
    internal TreeEventHandler? FindHandler(TreeRun<TAgent> run, string eventName)
    {
        if (run[this].Status != NodeStatus.Running)
        {
            return null;
        }

        foreach (var handler in mHandlers)
        {
            if (handler.EventName == eventName)
            {
                return handler;
            }
        }
        foreach (var child in Children)
        {
            if (child.FindHandler(run, eventName) is { } handler)
            {
                return handler;
            }
        }
        return null;
    }

    protected virtual void Enter(TreeRun<TAgent> run) { }

    protected abstract NodeStatus Update(TreeRun<TAgent> run);

    /// <summary>Combines the tests from left to right with short circuit; answers the last to fail unless they hold.</summary>
    private Precondition<TAgent>? FindFailedPrecondition(TAgent agent, bool entering)
    {
        Precondition<TAgent>? failed = null;
        var first = true;
        foreach (var precondition in mPreconditions)
        {
            if (!entering && precondition.Phase == PreconditionPhase.Enter)
            {
                continue;
            }

            // An "and" test matters only while the result holds, an "or" test only while it fails.
            // With A false, "or" B true, "and" C, all three are tested and C decides. The first
            // test that applies in this phase ignores its join.
            if (first || precondition.JoinsWithOr == (failed is not null))
            {
                failed = precondition.Test(agent) ? null : precondition;
            }

            first = false;
        }
        return failed;
    }

    private NodeStatus End(TreeRun<TAgent> run, NodeStatus status)
    {
        run[this].Status = status;
        // Any status other than Success counts as a failure for the effectors.
        var ending = status == NodeStatus.Success ? EffectorPhase.Success : EffectorPhase.Failure;
        foreach (var effector in mEffectors)
        {
            if ((effector.Phase & ending) != 0)
            {
                effector.Run(run.Agent);
            }
        }
        return status;
    }
}
