/*
 * Checks geometry and colour reading against values worked out by hand: angles to directions and
 * back, HTML colours, placement under a parent, and the camera's way from world to screen and
 * back. Forward is +z, up is +y, and a yaw of 90 turns forward to +x. The last test instead
 * compares a moved camera with a new one put in the same place.
 */
namespace Kelm.Engine.Tests;

public sealed class SpaceTests : HostedTest
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 30, 0, 0, -1, 0)]
    [InlineData(270, 0, 0, 0, 1, 0)]
    [InlineData(30, 180, 20, 0, -0.5f, -0.866f)]
    public void Angles_turn_forward_the_left_handed_way_and_read_back(
        float pitch,
        float yaw,
        float roll,
        float x,
        float y,
        float z
    )
    {
        // For 30, 180, 20 forward is (0, -sin 30, -cos 30), so a positive pitch looks down; roll
        // turns about forward and leaves it alone.
        var rotation = Quaternion.Euler(pitch, yaw, roll);
        AssertNear(new(x, y, z), rotation * Vector3.Forward);
        AssertNear(new(pitch, yaw, roll), rotation.EulerAngles);
        AssertNear(new(x, y, z), Quaternion.LookAlong(new(x, y, z)) * Vector3.Forward);
    }

    [Theory]
    [InlineData("#FF1F1F", "FF1F1F", 1)]
    [InlineData("#0f08", "00FF00", 0.533f)]
    [InlineData("red", "FF0000", 1)]
    [InlineData("#12345", null, 1)]
    [InlineData("", null, 1)]
    public void Colours_are_read_from_html(string text, string? rgb, float alpha)
    {
        Assert.Equal(rgb is not null, Color.TryParseHtml(text, out var color));
        // A text that cannot be read still yields opaque white. In #0f08 each digit is doubled, so
        // alpha is 0x88 / 255 = 0.533.
        Assert.Equal(rgb ?? "FFFFFF", color.ToHtml());
        Assert.Equal(alpha, color.A, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_or_the_local_placement_and_survives_scale_zero()
    {
        var parent = new SceneObject().Transform;
        (parent.Position, parent.EulerAngles, parent.LocalScale) = (new(10, 0, 0), new(0, 90, 0), Vector3.One * 2);
        var (kept, moved) = (new SceneObject().Transform, new SceneObject().Transform);
        kept.Position = moved.Position = new(0, 0, 1);

        kept.SetParent(parent);
        moved.SetParent(parent, keepWorld: false);

        AssertNear(new(0, 0, 1), kept.Position);
        AssertNear(Vector3.Forward, kept.Forward);
        AssertNear(Vector3.One, kept.WorldScale);
        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0), then
        // moved by the parent's 10.
        AssertNear(new(12, 0, 0), moved.Position);

        parent.LocalScale = Vector3.Zero;
        // Below a parent of scale zero no local position can reach the point asked for, so the
        // child stays at the parent's place.
        moved.Position = Vector3.One;
        AssertNear(new(10, 0, 0), moved.Position);
        Assert.True(moved.InverseTransformPoint(Vector3.One).IsFinite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_shows_plus_x_on_the_right_and_maps_back(bool orthographic)
    {
        var camera = new SceneObject().AddComponent<Camera>();
        (camera.Orthographic, camera.Transform.Position) = (orthographic, new(0, 15, -8));
        camera.Transform.Face(Vector3.Zero);

        var point = camera.WorldToScreen(new(1, 0, 2));

        // The camera is 17 from the origin, as 15² + 8² = 17², and looks straight at it, so the
        // origin lands mid-screen with its depth as z.
        AssertNear(new(512, 1024, 17), camera.WorldToScreen(Vector3.Zero));
        Assert.True(point is { X: > 512, Y: > 1024 });
        AssertNear(new(1, 0, 2), camera.ScreenToWorld(point));
        Assert.True(camera.ScreenToRay(point).TryHitPlane(Vector3.Zero, Vector3.Up, out var ground));
        AssertNear(new(1, 0, 2), ground);
    }

    [Theory]
    [InlineData("rig moved")]
    [InlineData("rig turned")]
    [InlineData("camera moved a hair")]
    [InlineData("camera turned a hair")]
    public void A_camera_that_has_moved_shows_the_world_from_where_it_now_stands(string move)
    {
        var rig = new SceneObject("rig").Transform;
        var camera = new SceneObject("camera", rig).AddComponent<Camera>();
        camera.Transform.LocalPosition = new(0, 15, -8);
        camera.Transform.Face(Vector3.Zero);
        var points = new Vector3[] { new(1, 0, 2), new(-3, 1, 5), new(40, 0, 60) };
        // Select is lazy; ToArray makes the camera project from its old place before anything
        // moves.
        _ = points.Select(camera.WorldToScreen).ToArray();

        switch (move)
        {
            case "rig moved":
                // Moves the camera in the world while its own local values stay as they were.
                rig.Position = new(2, 0, 3);
                break;
            case "rig turned":
                rig.LocalEulerAngles = new(0, 30, 0);
                break;
            case "camera moved a hair":
                camera.Transform.LocalPosition += new Vector3(0.000005f, 0, 0);
                break;
            case "camera turned a hair":
                camera.Transform.LocalRotation *= Quaternion.Euler(new(0, 0.01f, 0));
                break;
        }

        // Has projected nothing from an earlier place, so it shows what the moved camera must
        // give.
        var fresh = new SceneObject("fresh").AddComponent<Camera>();
        (fresh.Transform.Position, fresh.Transform.Rotation) = (camera.Transform.Position, camera.Transform.Rotation);
        Assert.Equal(points.Select(fresh.WorldToScreen), points.Select(camera.WorldToScreen));
    }
}
