namespace Kelm.Game;

/// <summary>A bar already placed: where it stands across, the room it takes, and the height it was given.</summary>
internal readonly record struct PlacedBar(float X, HudStackBox Box, float Height);
