namespace Kelm.Battle;

/// <summary>What the owner of an agent does with it, whatever its tree.</summary>
public interface IAgent
{
    /// <summary>An inactive agent neither steps nor hears events, and keeps its place in the tree.</summary>
    bool IsActive { get; set; }

    NodeStatus Step();

    /// <summary>Leaves the agent without a tree.</summary>
    void Unload();
}
