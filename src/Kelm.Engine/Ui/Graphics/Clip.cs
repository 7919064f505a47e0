namespace Kelm.Engine;

/// <summary>Cuts the drawing and the hit testing of everything under its object to the object's rectangle.</summary>
public sealed class Clip : Behaviour;
