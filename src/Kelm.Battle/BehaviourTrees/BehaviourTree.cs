namespace Kelm.Battle;

/// <summary>A named tree of nodes, shared by every agent that runs it; progress is kept in a <see cref="TreeRun{TAgent}"/>.</summary>
public sealed class BehaviourTree<TAgent>
{
    public BehaviourTree(string name, TreeNode<TAgent> root)
    {
        Name = name;
        Root = root;
        NodeCount = root.AssignSlots(0);
    }

    public string Name { get; }

    internal TreeNode<TAgent> Root { get; }

    internal int NodeCount { get; }
}
