namespace Kelm.Battle;

/// <summary>One agent's progress through one tree.</summary>
public sealed class TreeRun<TAgent>
{
    private readonly NodeState[] mStates;

    internal TreeRun(BehaviourTree<TAgent> tree, TAgent agent)
    {
        Tree = tree;
        Agent = agent;
        mStates = new NodeState[tree.NodeCount];
    }

    internal BehaviourTree<TAgent> Tree { get; }

    internal TAgent Agent { get; }

    /// <summary>The argument of the event that started this run, if one did.</summary>
    internal int? Argument { get; set; }

    internal ref NodeState this[TreeNode<TAgent> node] => ref mStates[node.Slot];

    internal NodeStatus Step() => Tree.Root.Step(this);

    internal void Reset()
    {
        Array.Clear(mStates);
        Argument = null;
    }

    internal struct NodeState
    {
        public NodeStatus Status;
        public int CurrentChild;
    }
}
