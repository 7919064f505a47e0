namespace Kelm.Engine;

/// <summary>The bend that the world's vertex shaders apply, as the global shader values describe it.</summary>
public static class CurvedWorld
{
    public static ShaderProperty Center { get; } = "_CenterPos";

    /// <summary>Holds one over the radius.</summary>
    public static ShaderProperty Curvature { get; } = "_Radius";
    public static ShaderProperty Blend { get; } = "_Curved";

    public static Vector3 Bend(Vector3 point)
    {
        var blend = Shader.Globals.GetFloat(Blend);
        if (blend == 0)
        {
            return point;
        }
        var center = Shader.Globals.GetVector(Center);
        var (sin, cos) = MathF.SinCos((point.Z - center.Z) * Shader.Globals.GetFloat(Curvature));
        var height = point.Y - center.Y;
        return Vector3.LerpUnclamped(point, new(point.X, center.Y + height * cos, center.Z + height * sin), blend);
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
}
