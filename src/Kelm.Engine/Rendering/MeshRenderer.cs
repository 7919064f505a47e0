namespace Kelm.Engine;

/// <summary>Draws a mesh at its transform.</summary>
public class MeshRenderer : Renderer
{
    // Room for the bend, for poses and for the ground shadow.
    private const float CullSlack = 1.2f;
    private const float CullMargin = 1.5f;

    public Mesh? Mesh { get; set; }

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
                Transform.TransformPoint((min + max) / 2),
                radius * CullSlack + CullMargin
            )
        )
        {
            return;
        }
        list.Add(Command(camera, mesh, material) with { LocalToWorld = Transform.LocalToWorld, Bones = Pose() });
        if (ShadowRadius > 0 && camera.CurrentPass.IsWorld)
        {
            list.Shadows.Add(Transform.Position, ShadowRadius * MathF.Abs(scale.X));
        }
    }

    private protected virtual Matrix[]? Pose() => null;
}
