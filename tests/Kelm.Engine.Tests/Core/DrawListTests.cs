namespace Kelm.Engine.Tests;

public sealed class DrawListTests : HostedTest
{
    private readonly Camera mCamera;
    private readonly Material mBody = new(Shader.Model) { Name = "body" };

    public DrawListTests() => mCamera = new SceneObject().AddComponent<Camera>();

    [Fact]
    public void What_is_in_view_draws_by_order_then_opaque_first_and_effects_share_a_call()
    {
        AddModel(new(0, 0, 5)).SortingOrder = 10;
        AddModel(new(0, 0, 6)).Material?.SetFloat("_Alpha", 0.5f);
        AddModel(new(0, 0, 9));
        AddModel(new(0, 0, 7));
        AddModel(new(100, 0, 7));
        AddModel(new(0, 0, 8)).SceneObject.Layer = Layers.Ui;
        AddSparks();
        AddSparks();
        mCamera.CullingMask = Layers.Mask("Default");

        Host.Step();

        var commands = mCamera.DrawList.Commands.ToArray();
        Assert.Equal([7, 9, 6, 0, 5], commands.Select(command => command.LocalToWorld.Translation.Z));
        Assert.Equal("body (Instance)", commands[2].Material.Name);
        Assert.Equal(2 * 3 * 6, commands[3].IndexCount);
        Assert.Equal(1, mBody.GetFloat("_Alpha"));
    }

    [Fact]
    public void What_only_the_bend_brings_into_view_is_drawn()
    {
        (mCamera.Transform.Position, mCamera.Transform.EulerAngles) = (new(0, 10, 0), new(75, 0, 0));
        AddModel(new(0, 0, 30));
        Host.Step();
        Assert.Equal(0, Graphics.CommandCount);

        Shader.Globals.SetVector(CurvedWorld.Center, new Vector3(0, -20, 0));
        Shader.Globals.SetFloat(CurvedWorld.Curvature, 1 / 20f);
        Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
        Host.Step();
        Assert.Equal(1, Graphics.CommandCount);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        AddModel(new(0, 0, 5)).ShadowRadius = 1;
        AddSparks();
        Host.RunFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(20);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private MeshRenderer AddModel(Vector3 position)
    {
        var renderer = new SceneObject().AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial, renderer.Transform.Position) = (new(), mBody, position);
        renderer.Mesh.Append([default, new() { Position = Vector3.Up }, new() { Position = Vector3.Right }], [0, 1, 2]);
        return renderer;
    }

    private static void AddSparks()
    {
        var sparks = new SceneObject().AddComponent<ParticleSystem>();
        (sparks.Burst, sparks.Loop, sparks.Transform.Position) = (3, true, new(0, 0, 4));
    }
}
