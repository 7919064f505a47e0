namespace Kelm.Battle;

/// <summary>Starts another tree when the named event arrives while its node is running.</summary>
public sealed record TreeEventHandler(int Id, string EventName, string TreeName, TriggerMode Mode);
