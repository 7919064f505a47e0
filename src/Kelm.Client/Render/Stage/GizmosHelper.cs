/*
 * Computes the corner points of a frustum at its near and far distances and passes its twelve
 * edges to a callback, one line at a time.
 */
namespace Kelm.Game;

/// <summary>The outline of a frustum, for debug drawing.</summary>
public static class GizmosHelper
{
    /// <summary>
    /// Indices into the result of GetCorners: top, two sides, bottom. Changing the corner order
    /// there breaks these pairs.
    /// </summary>
    private static readonly (int From, int To)[] RectangleEdges = [(0, 1), (0, 2), (1, 3), (2, 3)];

    /// <summary>The two upper corners at a distance, then the two lower ones.</summary>
    public static Vector3[] GetCorners(
        Vector3 position,
        Vector3 forward,
        Vector3 up,
        float fov,
        float aspect,
        float distance
    )
    {
        // The angle is the full vertical one in degrees. At 90 degrees, distance 10 and aspect 2,
        // the half height is 10 and the half width 20, provided forward and up are perpendicular
        // unit vectors.
        var halfHeight = MathF.Tan(fov / 2 * MathEx.DegToRad) * distance;
        var side = Vector3.Cross(forward, up) * (halfHeight * aspect);
        var (center, rise) = (position + forward * distance, up * halfHeight);
        return [center - side + rise, center + side + rise, center - side - rise, center + side - rise];
    }

    public static void DrawFrustum(
        Vector3 position,
        Vector3 forward,
        Vector3 up,
        float fov,
        float aspect,
        float near,
        float far,
        Action<Vector3, Vector3> drawLine
    )
    {
        var nearCorners = GetCorners(position, forward, up, fov, aspect, near);
        var farCorners = GetCorners(position, forward, up, fov, aspect, far);
        foreach (var (from, to) in nearCorners.Zip(farCorners))
        {
            drawLine(from, to);
        }

        foreach (var (from, to) in RectangleEdges)
        {
            drawLine(nearCorners[from], nearCorners[to]);
            drawLine(farCorners[from], farCorners[to]);
        }
    }
}
