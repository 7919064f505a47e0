namespace Kelm.Battle;

/// <summary>When a precondition is tested.</summary>
public enum PreconditionPhase
{
    /// <summary>Only on the step that enters the node.</summary>
    Enter,

    /// <summary>On every step, the first included; the node counts as entered, so failing runs its effectors.</summary>
    Update,

    /// <summary>On every step; on the first it counts as an enter test.</summary>
    Both,
}
