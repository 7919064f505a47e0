namespace Kelm.Battle;

/// <summary>The result of one step of a behaviour-tree node.</summary>
public enum NodeStatus
{
    Invalid = 0,
    Success = 1,
    Failure = 2,
    Running = 3,
}
