namespace Kelm.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>Where the ray's line meets a plane, also behind the origin; false when they are parallel.</summary>
    public bool TryHitPlane(Vector3 planePoint, Vector3 planeNormal, out Vector3 hit)
    {
        var slope = Vector3.Dot(Direction, planeNormal);
        var meets = MathF.Abs(slope) > 1e-7f;
        hit = meets ? Origin + Direction * (Vector3.Dot(planePoint - Origin, planeNormal) / slope) : default;
        return meets;
    }
}
