namespace Kelm.Game;

/// <summary>Receives a message of the event bus; it must not keep the record.</summary>
public delegate void CoreEventHandler(CoreEvent e);
