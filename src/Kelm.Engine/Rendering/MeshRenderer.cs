namespace Kelm.Engine;

/// <summary>Draws a mesh at its transform.</summary>
public class MeshRenderer : Renderer
{
    // Room around the bounds for a pose, as a share of their radius, and for what the shaders push about.
    private const float PoseSlack = 0.2f;
    private const float CullMargin = 1f;

    /// <summary>A model whose bounds are fewer pixels across is drawn coarse, if it has a coarse mesh.</summary>
    public const float CoarsePixels = 300;

    public Mesh? Mesh { get; set; }

    /// <summary>The same shape with fewer facets, drawn while it is small on screen; null for none.</summary>
    public Mesh? CoarseMesh { get; set; }

    /// <summary>The radius of a soft shadow on the ground below; 0 for none.</summary>
    public float ShadowRadius { get; set; }

    protected override void Collect(Camera camera, DrawList list, Material material)
    {
        if (Mesh is not { } mesh)
        {
            return;
        }
        var (min, max) = mesh.Bounds;
        var scale = Transform.WorldScale;
        var radius = Vector3.Scale(max - min, scale).Length / 2;
        if (
            !(radius > 0)
            || !CurvedWorld.MayShow(
                camera.CurrentPass,
                Transform.LocalToWorld,
                min,
                max,
                (IsPosed ? radius * PoseSlack : 0) + ShadowRadius * MathF.Abs(scale.X) + CullMargin
            )
        )
        {
            return;
        }
        if (CoarseMesh is { IsDestroyed: false } coarse && IsSmall(camera.CurrentPass, radius))
        {
            mesh = coarse;
        }
        list.Add(Command(camera, mesh, material) with { LocalToWorld = Transform.LocalToWorld, Bones = Pose() });
        if (ShadowRadius > 0 && camera.CurrentPass.IsWorld)
        {
            list.Shadows.Add(Transform.Position, ShadowRadius * MathF.Abs(scale.X));
        }
    }

    // The second row of the view and projection carries its scale of heights, and the fourth the depth by which they
    // shrink (1 for an orthographic view); clip space is 2 high.
    private bool IsSmall(in RenderPass pass, float radius)
    {
        if (pass.IsLowDetail)
        {
            return true;
        }
        var (scale, depth) = (pass.ViewProjection.GetRow(1), pass.ViewProjection.GetRow(3));
        var viewPixels = pass.Viewport.Height * (pass.Target?.Height ?? Graphics.Backend.ScreenPixels.Height);
        var across = radius * scale.Xyz.Length / MathF.Abs(Vector3.Dot(depth.Xyz, Transform.Position) + depth.W);
        return across * viewPixels < CoarsePixels;
    }

    /// <summary>True when bones move the mesh away from its bounds.</summary>
    private protected virtual bool IsPosed => false;

    private protected virtual Matrix[]? Pose() => null;
}
