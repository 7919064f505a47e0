/*
 * Turns a row of points into a strip of triangles for the line and trail renderers. AddRibbon lays
 * two vertices across each point and joins them to the pair before, then AddCap may close both
 * ends with a disc. Width and colour run from the first point to the last by index, not by length.
 */
namespace Kelm.Engine;

/// <summary>A band that faces the camera and runs through a row of points.</summary>
public abstract class RibbonRenderer : EffectRenderer
{
    private const int CapSegments = 12;

    public float StartWidth { get; set; } = 1;
    public float EndWidth { get; set; } = 1;
    public bool RoundCaps { get; set; }

    private protected void AddRibbon(Camera camera, Mesh mesh, ReadOnlySpan<Vector3> points, float widthScale = 1)
    {
        // A single point has no direction, and would make the division for t one by zero.
        if (points.Length < 2)
        {
            return;
        }
        var view = camera.CurrentPass.CameraForward;
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var t = (float)i / last;
            // Taken from the neighbours on both sides, which evens out the corners; an end point
            // stands in for its missing neighbour.
            var along = points[Math.Min(i + 1, last)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(along, view).Normalized * (MathEx.Lerp(StartWidth, EndWidth, t) * widthScale / 2);
            var color = ColorAt(t);
            // The index of this pair's first vertex; the previous pair is at left - 2 and left -
            // 1.
            var left = mesh.AddVertex(Corner(points[i] - side, t, 0, color));
            mesh.AddVertex(Corner(points[i] + side, t, 1, color));
            if (i > 0)
            {
                mesh.AddTriangle(left - 2, left - 1, left);
                mesh.AddTriangle(left - 1, left + 1, left);
            }
        }
        if (RoundCaps)
        {
            AddCap(camera, mesh, points[0], StartWidth * widthScale, 0);
            AddCap(camera, mesh, points[last], EndWidth * widthScale, 1);
        }
    }

    private void AddCap(Camera camera, Mesh mesh, Vector3 point, float width, float t)
    {
        var (rotation, color) = (camera.Transform.Rotation, ColorAt(t));
        var center = mesh.AddVertex(Corner(point, 0.5f, 0.5f, color));
        for (var i = 0; i < CapSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / CapSegments);
            mesh.AddVertex(Corner(point + rotation * new Vector3(sin, cos, 0) * (width / 2), 0.5f, 1, color));
            // The remainder closes the fan: after the twelfth rim vertex comes the first again.
            mesh.AddTriangle(center, center + 1 + i, center + 1 + (i + 1) % CapSegments);
        }
    }
}
