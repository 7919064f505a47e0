namespace Kelm.Engine;

/// <summary>What posting an event does.</summary>
public enum SoundAction
{
    Play,
    Loop,

    /// <summary>Ends the sounds that the target event started on the same object.</summary>
    Stop,
    MuteBus,
    UnmuteBus,
}
