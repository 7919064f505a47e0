namespace Kelm.Battle;

/// <summary>A walkable point and a triangle that contains it.</summary>
public readonly record struct NavLocation(NavTriangle Triangle, MeshPoint Point);
