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

        Shader.Globals.SetFloat(CurvedWorld.Blend, 0);
        Host.Step();
        Assert.Equal(0, Graphics.CommandCount);
    }

    // The view reaches 2.6 to the right at this depth; a sphere around the longer strip would reach into it.
    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void A_long_mesh_beside_the_view_is_culled_by_its_box(float nearX, bool isDrawn)
    {
        var strip = AddModel(new(0, 0, 10));
        strip.Mesh?.Clear();
        strip.Mesh?.Append(
            [
                new() { Position = new(nearX, 0, -1) },
                new() { Position = new(60, 0, 1) },
                new() { Position = new(60, 0, -1) },
            ],
            [0, 1, 2]
        );

        Host.Step();

        Assert.Equal(isDrawn ? 1 : 0, Graphics.CommandCount);
    }

    [Fact]
    public void A_model_small_on_screen_is_drawn_coarse_and_a_small_picture_leaves_out_outlines()
    {
        var model = AddModel(new(0, 0, 3));
        model.CoarseMesh = new();
        model.CoarseMesh.Append(
            [default, new() { Position = Vector3.Up }, new() { Position = Vector3.Right }],
            [0, 1, 2]
        );
        var picture = new SceneObject().AddComponent<Camera>();
        (picture.Target, picture.IsLowDetail) = (new RenderTarget(320, 210), true);

        Host.Step();
        var (near, inPicture) = (mCamera.DrawList.Commands[0], picture.DrawList.Commands[0]);
        model.Transform.Position = new(0, 0, 30);
        Host.Step();

        Assert.Equal(model.Mesh, near.Mesh);
        Assert.True(near.HasOutline);
        Assert.Equal(model.CoarseMesh, mCamera.DrawList.Commands[0].Mesh);
        Assert.Equal(model.CoarseMesh, inPicture.Mesh);
        Assert.False(inPicture.HasOutline);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        AddModel(new(0, 0, 5)).ShadowRadius = 1;
        AddSparks();
        Host.RunFrames(60);

        Assert.Equal(0, SteadyAllocation.Least(() => Host.RunFrames(20)));
    }

    [Fact]
    public void Effects_merged_after_a_scene_stands_leave_the_battles_merged_mesh_behind()
    {
        var battle = Enumerable.Range(0, 20).Select(_ => AddSparks(burst: 100)).ToList();
        Host.Step();
        var merged = MergedEffects().Mesh;
        Assert.Equal(20 * 100 * 6, merged.IndexCount);

        battle.ForEach(sparks => sparks.SceneObject.Destroy());
        AddSparks();
        UiSystem.SceneStands("lobby");
        Host.Step();

        Assert.True(merged.IsDestroyed);
        Assert.Equal(3 * 6, MergedEffects().IndexCount);
    }

    private DrawCommand MergedEffects() =>
        mCamera.DrawList.Commands.ToArray().Single(command => command.Material.Shader.Kind == ShaderKind.Effect);

    private MeshRenderer AddModel(Vector3 position)
    {
        var renderer = new SceneObject().AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial, renderer.Transform.Position) = (new(), mBody, position);
        renderer.Mesh.Append([default, new() { Position = Vector3.Up }, new() { Position = Vector3.Right }], [0, 1, 2]);
        return renderer;
    }

    private static ParticleSystem AddSparks(int burst = 3)
    {
        var sparks = new SceneObject().AddComponent<ParticleSystem>();
        (sparks.Burst, sparks.Loop, sparks.Transform.Position) = (burst, true, new(0, 0, 4));
        return sparks;
    }
}
