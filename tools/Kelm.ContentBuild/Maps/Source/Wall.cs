using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;

namespace Kelm.ContentBuild;

/// <summary>A rectangle that the tutorial can close.</summary>
/// <param name="Angle">Degrees by which its length is turned from +x toward -z.</param>
internal sealed record Wall(int Id, Coordinate Centre, float Length, float Width, int Angle)
{
    public Geometry Area =>
        AffineTransformation
            .RotationInstance(double.DegreesToRadians(-Angle))
            .Translate(Centre.X, Centre.Y)
            .Transform(Shapes.Box(-Length / 2, -Width / 2, Length / 2, Width / 2));
}
