/*
 * Checks BattleMapGeometry, which places world points on two map panels and turns a drag on a
 * panel into a place for the camera's frame and back. With swap on, the world's halves change
 * panels.
 */
using RES;

namespace Kelm.Client.Tests;

public sealed class BattleMapGeometryTests
{
    /// <summary>
    /// Half of this, 20 by 10, is how far the frame's centre must stay from the edges of a drag
    /// area.
    /// </summary>
    private static readonly Vector2 Frame = new(40, 20);

    // The pictures cover x 10..170 and y 5..105 of each panel.
    [Theory]
    [InlineData(false, 40, 0, true, 90, 5)]
    [InlineData(true, 40, 50, false, 90, 105)]
    [InlineData(false, 160, 25, false, 90, 55)]
    [InlineData(true, 160, 25, true, 90, 55)]
    [InlineData(true, 120, 0, true, 10, 5)]
    [InlineData(false, 100, 0, true, 210, 5)]
    [InlineData(true, 100, 0, true, 210, 5)]
    [InlineData(false, 101, 0, false, -28, 5)]
    public void The_own_half_is_drawn_on_the_left_and_never_mirrored(
        bool swap,
        float x,
        float z,
        bool isLeft,
        float panelX,
        float panelY
    )
    {
        // Each half is 80 wide and drawn 160 wide, so x 40 lands at 10 + 40 * 2 = 90. The right
        // half starts at 120, so x 101 gives 10 - 19 * 2 = -28. The middle, x 100, belongs to the
        // left panel with or without swap.
        var place = Geometry(swap).GetParentAndPosition(new(x, 7, z));

        Assert.Equal(isLeft, place.IsLeft);
        Assert.Equal(panelX, place.Position.X, 0.01f);
        Assert.Equal(panelY, place.Position.Y, 0.01f);
    }

    // The drag areas cover x 4..186 and 214..396, and y 2..118.
    [Theory]
    [InlineData(24, 12, EMapAreaType.Left, 0, 0, 24, 12)]
    [InlineData(-50, 500, EMapAreaType.Left, 0, 1, 24, 108)]
    [InlineData(186, 60, EMapAreaType.Left, 1, 0.5f, 166, 60)]
    [InlineData(305, 36, EMapAreaType.Right, 0.5f, 0.25f, 305, 36)]
    [InlineData(200, 60, EMapAreaType.None, 0, 0, 0, 0)]
    public void The_frame_comes_back_under_the_pointer_and_stays_inside_its_panel(
        float x,
        float y,
        EMapAreaType panel,
        float ratioX,
        float ratioY,
        float frameX,
        float frameY
    )
    {
        var geometry = Geometry(swap: true);

        // On the right the frame's centre can run from 234 to 376, so a pointer at 305 gives (305
        // - 234) / 142 = 0.5. A pointer at 200 lies between the two areas and gives None.
        var drag = geometry.GetDragRatio(new(x, y), Frame);
        var worldHalf = geometry.Exchange(drag.Panel);

        Assert.Equal((panel, new Vector2(ratioX, ratioY)), drag);
        Assert.Equal(panel == EMapAreaType.None, worldHalf == panel);
        // Exchanging twice leads back to the panel that was dragged on, so the frame must return
        // under the pointer, or to the nearest place where it fits.
        Assert.Equal(
            new Vector2(frameX, frameY),
            geometry.GetFramePosition(geometry.Exchange(worldHalf), drag.Ratio, Frame)
        );
    }

    /// <summary>
    /// The world is 200 wide with halves of 80, which leaves a strip from 80 to 120 that belongs to
    /// neither picture.
    /// </summary>
    private static BattleMapGeometry Geometry(bool swap) =>
        new(
            new RenderInfo
            {
                SceneWidth = 200,
                MapWidth = 80,
                SceneHeight = 50,
            },
            new LevelMiniMapProp
            {
                PosFrameLeft = 10,
                PosFrameDown = 5,
                PosFrameRight = 20,
                PosFrameTop = 15,
                CameraFrameLeft = 4,
                CameraFrameDown = 2,
                CameraFrameRight = 4,
                CameraFrameTop = 2,
            },
            leftPanel: new(0, 0, 190, 120),
            rightPanel: new(210, 0, 190, 120),
            swap
        );
}
