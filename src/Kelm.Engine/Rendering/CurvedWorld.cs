namespace Kelm.Engine;

/// <summary>The bend that the world's vertex shaders apply, as the global shader values describe it.</summary>
public static class CurvedWorld
{
    public static ShaderProperty Center { get; } = "_CenterPos";

    /// <summary>Holds one over the radius.</summary>
    public static ShaderProperty Curvature { get; } = "_Radius";
    public static ShaderProperty Blend { get; } = "_Curved";

    public static Vector3 Bend(Vector3 point) => Current.Apply(point);

    private static (int Changes, Bender Bender)? mCurrent;

    // Every renderer asks for the bend as it is culled, so it is read from the global values only once they change.
    private static Bender Current
    {
        get
        {
            var changes = Shader.Globals.VectorChanges;
            if (mCurrent is not { } known || known.Changes != changes)
            {
                var globals = Shader.Globals;
                mCurrent = known = (
                    changes,
                    new(globals.GetFloat(Blend), globals.GetVector(Center).Xyz, globals.GetFloat(Curvature))
                );
            }
            return known.Bender;
        }
    }

    /// <summary>Whether a sphere of the unbent world may show in a pass.</summary>
    internal static bool MayShow(in RenderPass pass, Vector3 center, float radius)
    {
        if (!pass.IsWorld)
        {
            return true;
        }
        center = Bend(center);
        var w = pass.ViewProjection.GetRow(3);
        for (var side = 0; side < 4; side++)
        {
            var plane = w + pass.ViewProjection.GetRow(side / 2) * (side % 2 * 2 - 1);
            if (Vector3.Dot(plane.Xyz, center) + plane.W < -radius * plane.Xyz.Length)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether a box of the unbent world may show in a pass, when grown by the margin on every side.</summary>
    internal static bool MayShow(in RenderPass pass, in Matrix localToWorld, Vector3 min, Vector3 max, float margin)
    {
        if (!pass.IsWorld)
        {
            return true;
        }
        var bender = Current;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = bender.Apply(
                localToWorld.TransformPoint(
                    new(i % 2 == 0 ? min.X : max.X, i / 2 % 2 == 0 ? min.Y : max.Y, i < 4 ? min.Z : max.Z)
                )
            );
        }
        var w = pass.ViewProjection.GetRow(3);
        for (var side = 0; side < 4; side++)
        {
            var plane = w + pass.ViewProjection.GetRow(side / 2) * (side % 2 * 2 - 1);
            var limit = -margin * plane.Xyz.Length - plane.W;
            var isOutside = true;
            foreach (var corner in corners)
            {
                isOutside &= Vector3.Dot(plane.Xyz, corner) < limit;
            }
            if (isOutside)
            {
                return false;
            }
        }
        return true;
    }

    private readonly record struct Bender(float Blend, Vector3 Center, float Curvature)
    {
        public Vector3 Apply(Vector3 point)
        {
            if (Blend == 0)
            {
                return point;
            }
            var (sin, cos) = MathF.SinCos((point.Z - Center.Z) * Curvature);
            var height = point.Y - Center.Y;
            return Vector3.LerpUnclamped(point, new(point.X, Center.Y + height * cos, Center.Z + height * sin), Blend);
        }
    }
}
