namespace Kelm.Engine;

/// <summary>A finger or a held mouse button.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 PressPosition);
