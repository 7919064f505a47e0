using Kelm.Engine;

namespace Kelm.Sample;

/// <summary>A lit, outlined figure that hops on curved, chequered ground.</summary>
internal sealed class Diorama : Behaviour
{
    private const float WorldRadius = 30;
    private const int GroundReach = 24;
    private const int BallSegments = 12;

    protected override void OnCreated()
    {
        var camera = Add<Camera>("camera");
        (camera.CullingMask, camera.BackgroundColor) = (1 << Layers.Default, Color.FromRgb(0x8FD3FF));
        (camera.Transform.Position, camera.Transform.EulerAngles) = (new Vector3(0, 6, -9), new Vector3(30, 0, 0));
        Add<Light>("sun").Transform.EulerAngles = new Vector3(50, -40, 0);
        Shader.Globals.SetVector(CurvedWorld.Center, new Vector4(0, -WorldRadius, 0, 0));
        Shader.Globals.SetFloat(CurvedWorld.Curvature, 1 / WorldRadius);
        Shader.Globals.SetFloat(CurvedWorld.Blend, 1);

        var ground = Add<MeshRenderer>("ground");
        (ground.Mesh, ground.SharedMaterial) = (Ground(), new Material(Shader.Scenery));

        var figure = Add<MeshRenderer>("figure");
        (figure.Mesh, figure.SharedMaterial, figure.ShadowRadius) = (new Mesh(), new Material(Shader.Model), 1);
        AddBall(figure.Mesh, new Vector3(0, 0.6f, 0), 0.6f, Color.FromRgb(0x3FA9FF));
        AddBall(figure.Mesh, new Vector3(0, 1.8f, 0), 0.9f, Color.FromRgb(0xE8CF94));
        figure.Transform.TweenPosition(Vector3.Up, 0.4f).SetLoops(Tween.Endless, LoopType.Yoyo);
    }

    private static Mesh Ground()
    {
        var mesh = new Mesh();
        for (var x = -GroundReach; x < GroundReach; x += 2)
        {
            for (var z = -GroundReach; z < GroundReach; z += 2)
            {
                var color = Color.FromRgb((x + z) % 4 == 0 ? 0x6CC251u : 0x62B64Bu);
                mesh.AddQuad(Corner(x, z), Corner(x, z + 2), Corner(x + 2, z + 2), Corner(x + 2, z));

                Vertex Corner(float across, float along) =>
                    new(new(across, 0, along), default, color) { Normal = Vector3.Up };
            }
        }
        return mesh;
    }

    private static void AddBall(Mesh mesh, Vector3 center, float radius, Color color)
    {
        for (var ring = 0; ring < BallSegments; ring++)
        {
            for (var step = 0; step < BallSegments; step++)
            {
                mesh.AddQuad(
                    Corner(ring, step),
                    Corner(ring + 1, step),
                    Corner(ring + 1, step + 1),
                    Corner(ring, step + 1)
                );
            }
        }

        Vertex Corner(int ring, int step)
        {
            var normal = Quaternion.Euler(180f * ring / BallSegments, 360f * step / BallSegments, 0) * Vector3.Up;
            return new Vertex(center + normal * radius, default, color) { Normal = normal };
        }
    }

    private T Add<T>(string name)
        where T : Component => new SceneObject(name, Transform).AddComponent<T>();
}
