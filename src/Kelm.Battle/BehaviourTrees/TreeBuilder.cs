namespace Kelm.Battle;

/// <summary>The vocabulary in which a derived class writes down its tree.</summary>
public abstract class TreeBuilder<TAgent>
{
    protected const PreconditionPhase OnEnter = PreconditionPhase.Enter;
    protected const PreconditionPhase OnUpdate = PreconditionPhase.Update;
    protected const PreconditionPhase OnBoth = PreconditionPhase.Both;

    protected static TreeNode<TAgent> Sequence(int id, params TreeNode<TAgent>[] children) =>
        new ChainNode<TAgent>(id, NodeStatus.Success, children);

    protected static TreeNode<TAgent> Selector(int id, params TreeNode<TAgent>[] children) =>
        new ChainNode<TAgent>(id, NodeStatus.Failure, children);

    // Conditions never run on, so over them a sequence is "and" and a selector is "or".
    protected static TreeNode<TAgent> And(int id, params TreeNode<TAgent>[] conditions) => Sequence(id, conditions);

    protected static TreeNode<TAgent> Or(int id, params TreeNode<TAgent>[] conditions) => Selector(id, conditions);

    protected static TreeNode<TAgent> Parallel(int id, ParallelPolicy policy, params TreeNode<TAgent>[] children) =>
        new ParallelNode<TAgent>(id, policy, children);

    protected static TreeNode<TAgent> Task(int id, int defaultArgument, TreeNode<TAgent> child) =>
        new TaskNode<TAgent>(id, defaultArgument, child);

    // The leaves on the agent call it straight from their node, with no call between: their trees step every frame.
    protected static TreeNode<TAgent> Condition(int id, Func<TAgent, bool> test) => new ConditionNode<TAgent>(id, test);

    protected static TreeNode<TAgent> ArgumentIs(int id, int value) =>
        new LeafNode<TAgent>(id, run => run.Argument == value ? NodeStatus.Success : NodeStatus.Failure);

    /// <summary>An action whose method answers its status.</summary>
    protected static TreeNode<TAgent> Run(int id, Func<TAgent, NodeStatus> action) =>
        new ActionNode<TAgent>(id, action);

    /// <summary>An action that always succeeds.</summary>
    protected static TreeNode<TAgent> Do(int id, Action<TAgent> action) => new DoNode<TAgent>(id, action);
}
