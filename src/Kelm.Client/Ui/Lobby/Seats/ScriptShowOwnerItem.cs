namespace Kelm.Game;

/// <summary>The controls of the player's own seat.</summary>
public sealed class ScriptShowOwnerItem : ScriptSeatItem;
