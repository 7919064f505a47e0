/*
 * Keeps trees for differing agent types in one dictionary; a namesake replaces, and a wrong agent
 * type reads as null.
 */
namespace Kelm.Battle;

/// <summary>The loaded behaviour trees, by name.</summary>
public sealed class TreeLibrary
{
    private readonly Dictionary<string, object> mTrees = [];

    public void Add<TAgent>(BehaviourTree<TAgent> tree) => mTrees[tree.Name] = tree;

    public BehaviourTree<TAgent>? Find<TAgent>(string name) => mTrees.GetValueOrDefault(name) as BehaviourTree<TAgent>;

    public void Clear() => mTrees.Clear();
}
