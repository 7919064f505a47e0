namespace Kelm.Game;

/// <summary>Draws nothing, but makes its rectangle clickable.</summary>
public sealed class EmptyForRaycast : Graphic;
