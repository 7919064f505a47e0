namespace Kelm.Battle;

/// <summary>The endings of a node at which an effector runs.</summary>
[Flags]
public enum EffectorPhase
{
    Success = 1,
    Failure = 2,
    Both = Success | Failure,
}
