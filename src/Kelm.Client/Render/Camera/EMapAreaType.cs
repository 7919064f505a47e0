namespace Kelm.Game;

/// <summary>The halves of the map, which lie side by side along x with a gap between them.</summary>
public enum EMapAreaType
{
    None,
    Left,
    Right,
}
