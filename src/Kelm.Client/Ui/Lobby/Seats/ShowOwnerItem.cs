namespace Kelm.Game;

/// <summary>The player's own seat, in the middle of the stage.</summary>
public sealed class ShowOwnerItem() : SeatItem<ScriptShowOwnerItem>(shadowScale: 1.2f);
