namespace Kelm.Game;

/// <summary>Where the world's two halves lie on the mini-map. The viewer's own half is always in the left panel.</summary>
public sealed class BattleMapGeometry
{
    private readonly bool mSwapPosition;
    private readonly Rect mLeftMapLogicRect;
    private readonly Rect mRightMapLogicRect;
    private readonly Rect mLeftMapRect;
    private readonly Rect mRightMapRect;
    private readonly Rect mLeftMapDragRect;
    private readonly Rect mRightMapDragRect;

    /// <param name="leftPanel">From the lower left corner of the panels' parent, as is the right one.</param>
    public BattleMapGeometry(
        RenderInfo world,
        LevelMiniMapProp prop,
        Rect leftPanel,
        Rect rightPanel,
        bool swapPosition
    )
    {
        mSwapPosition = swapPosition;
        mLeftMapLogicRect = new(0, 0, world.MapWidth, world.SceneHeight);
        mRightMapLogicRect = mLeftMapLogicRect with { X = world.SceneWidth - world.MapWidth };
        (mLeftMapRect, mRightMapRect) = (Picture(leftPanel), Picture(rightPanel));
        (mLeftMapDragRect, mRightMapDragRect) = (DragArea(leftPanel), DragArea(rightPanel));

        Rect Picture(Rect panel) =>
            Rect.FromMinMax(
                new(prop.PosFrameLeft, prop.PosFrameDown),
                panel.Size - new Vector2(prop.PosFrameRight, prop.PosFrameTop)
            );

        Rect DragArea(Rect panel) =>
            Rect.FromMinMax(
                panel.Min + new Vector2(prop.CameraFrameLeft, prop.CameraFrameDown),
                panel.Max - new Vector2(prop.CameraFrameRight, prop.CameraFrameTop)
            );
    }

    /// <summary>The panel that shows a point of the world, and the place in it from its lower left corner.</summary>
    public (bool IsLeft, Vector2 Position) GetParentAndPosition(Vector3 worldPosition)
    {
        var (x, gapStart, gapEnd) = (worldPosition.X, mLeftMapLogicRect.XMax, mRightMapLogicRect.XMin);
        if (mSwapPosition && x <= gapStart)
        {
            x += gapEnd;
        }
        else if (mSwapPosition && x >= gapEnd)
        {
            x -= gapEnd;
        }

        var isLeft = x <= (gapStart + gapEnd) / 2;
        return (isLeft, Project(new(x, worldPosition.Z), isLeft));
    }

    /// <summary>The world's half that a panel shows, and the other way round.</summary>
    public EMapAreaType Exchange(EMapAreaType area) =>
        (mSwapPosition, area) switch
        {
            (true, EMapAreaType.Left) => EMapAreaType.Right,
            (true, EMapAreaType.Right) => EMapAreaType.Left,
            _ => area,
        };

    /// <summary>The panel under a pointer, and how far along its range the camera's frame is when it follows.</summary>
    public (EMapAreaType Panel, Vector2 Ratio) GetDragRatio(Vector2 point, Vector2 frameSize)
    {
        if (point.X > mLeftMapDragRect.XMax && point.X < mRightMapDragRect.XMin)
        {
            return (EMapAreaType.None, Vector2.Zero);
        }

        var panel = point.X <= mLeftMapDragRect.XMax ? EMapAreaType.Left : EMapAreaType.Right;
        var range = FrameRange(panel, frameSize);
        return (panel, Clamp01(new((point.X - range.X) / range.Width, (point.Y - range.Y) / range.Height)));
    }

    /// <summary>The centre of the camera's frame for a ratio.</summary>
    public Vector2 GetFramePosition(EMapAreaType panel, Vector2 ratio, Vector2 frameSize)
    {
        if (panel is not (EMapAreaType.Left or EMapAreaType.Right))
        {
            return Vector2.Zero;
        }

        var range = FrameRange(panel, frameSize);
        return range.Min + Vector2.Scale(range.Size, Clamp01(ratio));
    }

    /// <summary>An area of the world at the scale and place of the half that a panel shows.</summary>
    public Rect GetAreaInPanel(Rect worldArea, bool isLeftPanel)
    {
        var isLeftHalf = isLeftPanel != mSwapPosition;
        return Rect.FromMinMax(Project(worldArea.Min, isLeftHalf), Project(worldArea.Max, isLeftHalf));
    }

    private static Vector2 Clamp01(Vector2 ratio) => Vector2.Min(Vector2.Max(ratio, Vector2.Zero), Vector2.One);

    private Vector2 Project(Vector2 ground, bool isLeft)
    {
        var (logic, map) = isLeft ? (mLeftMapLogicRect, mLeftMapRect) : (mRightMapLogicRect, mRightMapRect);
        return map.Min
            + new Vector2((ground.X - logic.X) / logic.Width * map.Width, ground.Y / logic.Height * map.Height);
    }

    private Rect FrameRange(EMapAreaType panel, Vector2 frameSize)
    {
        var area = panel == EMapAreaType.Left ? mLeftMapDragRect : mRightMapDragRect;
        return new(area.Min + frameSize / 2, area.Size - frameSize);
    }
}
