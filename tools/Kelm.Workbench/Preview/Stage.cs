/*
 * Gives the previews a camera that renders only when told to, with a lawn under the subject if
 * wanted. Callers get a centre and a size from Measure, pass them on to Frame to place the camera,
 * and then call Shoot for each picture. The constructor creates its objects in the current scene,
 * so a stage has to be made after the scene is replaced and not kept for the next one.
 */
using Kelm.Engine;

namespace Kelm.Workbench;

/// <summary>A camera that takes pictures on demand, over a lawn of one-unit squares.</summary>
internal sealed class Stage
{
    /// <summary>About the battle camera's.</summary>
    public const float BattlePitch = 55;
    /// <summary>
    /// Shoot returns pictures this many times larger each way than asked, so callers pass the same
    /// number to ContactSheet.AddRow as the shrink.
    /// </summary>
    public const int Supersampling = 2;
    private const int LawnReach = 30;
    private const float FieldOfView = 25;

    public Stage(bool hasLawn = true)
    {
        // A disabled camera stays out of the frames that the host steps; Shoot renders it by hand.
        Camera = new SceneObject("camera").AddComponent<Camera>();
        (Camera.Enabled, Camera.FieldOfView) = (false, FieldOfView);
        if (hasLawn)
        {
            AddLawn();
            Camera.BackgroundColor = Color.FromRgb(0x9FD8F0);
        }
    }

    public Camera Camera { get; }

    /// <summary>Looks at a sphere so that it fills the picture.</summary>
    public void Frame(Vector3 center, float radius, float pitch, float yaw = 0)
    {
        // Half the field of view is 12.5 degrees, so a radius of 1 puts the camera about 4.5 units
        // away.
        var distance = radius / MathF.Tan(FieldOfView / 2 * MathEx.DegToRad);
        Camera.Transform.Rotation = Quaternion.Euler(pitch, yaw, 0);
        // Forward follows from the rotation, which therefore has to be set first.
        Camera.Transform.Position = center - Camera.Transform.Forward * distance;
        (Camera.Near, Camera.Far) = (distance / 10, distance * 10);
    }

    public Texture Shoot(int width, int height)
    {
        var target = Camera.Target = RenderTarget.GetTemporary(width * Supersampling, height * Supersampling);
        Camera.Render();
        // The pixels must be read before the target is released, as a temporary target may be
        // handed out again.
        var picture = target.ReadPixels();
        RenderTarget.ReleaseTemporary(target);
        return picture;
    }

    /// <summary>The box around the meshes of a subtree, as a centre and a size.</summary>
    public static (Vector3 Center, Vector3 Size) Measure(SceneObject root) =>
        Measure(
            root.GetComponentsInChildren<MeshRenderer>()
                .SelectMany(renderer =>
                    renderer.Mesh is { Bounds: var (min, max) }
                        ? new[] { min, max }.Select(renderer.Transform.TransformPoint)
                        : []
                )
        );

    public static (Vector3 Center, Vector3 Size) Measure(IEnumerable<Vector3> points)
    {
        // The box starts at zero, so it always takes in the origin, and no points give a zero
        // size. Points from (2, 0, 0) to (4, 1, 0) give the centre (2, 0.5, 0) and the size (4, 1,
        // 0).
        var (min, max) = points.Aggregate((Min: Vector3.Zero, Max: Vector3.Zero), (box, point) =>
            (Vector3.Min(box.Min, point), Vector3.Max(box.Max, point))
        );
        return ((min + max) / 2, max - min);
    }

    private static void AddLawn()
    {
        var mesh = new Mesh();
        for (var x = -LawnReach; x < LawnReach; x++)
        {
            for (var z = -LawnReach; z < LawnReach; z++)
            {
                // The remainder of a negative odd sum is -1, so testing for 0 keeps the chequers
                // regular across the origin.
                var color = Color.FromRgb((x + z) % 2 == 0 ? 0x6CC251u : 0x64B94Bu);
                mesh.AddQuad(
                    Corner(x, z, color),
                    Corner(x, z + 1, color),
                    Corner(x + 1, z + 1, color),
                    Corner(x + 1, z, color)
                );
            }
        }

        // EffectPreview.Gather tells the lawn by this shader; with another, the lawn would count
        // towards an effect's size.
        var lawn = new SceneObject("lawn").AddComponent<MeshRenderer>();
        (lawn.Mesh, lawn.SharedMaterial) = (mesh, new(Shader.Scenery));

        static Vertex Corner(int x, int z, Color color) => new(new(x, 0, z), default, color) { Normal = Vector3.Up };
    }
}
