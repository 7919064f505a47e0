namespace Kelm.Engine;

/// <summary>How a particle's quad is turned.</summary>
public enum ParticleFacing
{
    Camera,

    /// <summary>Flat in the emitter's x-z plane.</summary>
    Ground,

    /// <summary>Toward the camera, with its top along its way.</summary>
    Velocity,
}
