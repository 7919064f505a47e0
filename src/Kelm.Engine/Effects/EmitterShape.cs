namespace Kelm.Engine;

/// <summary>Where particles start and which way they leave.</summary>
public enum EmitterShape
{
    /// <summary>Inside a ball, flying outwards.</summary>
    Sphere,

    /// <summary>The upper half of <see cref="Sphere"/>.</summary>
    Dome,

    /// <summary>On a level circle, flying outwards.</summary>
    Ring,

    /// <summary>Inside a level circle, flying up within the spread.</summary>
    Disc,

    /// <summary>Inside a ball, flying along +z within the spread.</summary>
    Cone,

    /// <summary>Inside a box, flying up within the spread.</summary>
    Box,
}
