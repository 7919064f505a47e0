namespace Kelm.Battle;

/// <summary>What becomes of the tree that an event interrupts.</summary>
public enum TriggerMode
{
    /// <summary>It goes on when the event's tree has ended.</summary>
    Return,

    /// <summary>The event's tree takes its place.</summary>
    Transfer,
}
