namespace Kelm.Game;

/// <summary>Turns the tutorial's fingers, arrows and bubbles toward what they mean.</summary>
internal static class GuidePointing
{
    public const string BubbleInLeft = "guide_tips_in_leftup";
    public const string BubbleInRight = "guide_tips_in_rightup";
    public const string BubbleOut = "guide_tips_out_leftup";

    // The node of a pointer's art that stands off from the control; the art's tip is at its origin.
    private const string ReachNode = "reach";

    // A large control is pointed at a little inside its edge, so that the pointer stays near its middle.
    private const float MostReach = 200;

    // A dialog over the control's screen puts the control out of reach until it closes, and a hint waits with it rather
    // than draw the eye to what cannot be pressed. A hint that opens while the dialog is open sorts above it, where it
    // would stand undimmed over the dialog's own words.
    // The hints ask this every frame.
    public static bool IsBehindDialog(SceneObject control, ViewBase screen)
    {
        var views = UIMgr.Instance.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (
                view != screen
                && view.IsDimmingBelow()
                && view.GetRect() is { } rect
                && !control.Transform.IsChildOf(rect)
                && (view.GetLayerType(), view.GetLayer()).CompareTo((screen.GetLayerType(), screen.GetLayer())) > 0
            )
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The art points down. Any other value than the four directions changes nothing.</summary>
    public static void Point(RectTransform carrier, GuideDirType direction)
    {
        if (direction is < GuideDirType.Up or > GuideDirType.Right)
        {
            return;
        }

        var angle = direction switch
        {
            GuideDirType.Left => -90,
            GuideDirType.Right => 90,
            _ => 0,
        };
        carrier.LocalScale = new(1, direction == GuideDirType.Up ? -1 : 1, 1);
        carrier.Rotation = Quaternion.Euler(0, 0, angle);
    }

    /// <summary>
    /// Stands the pointer's art beside the control, on the side that it points from, so that its tip touches the
    /// control's edge rather than lying on its words. The carrier is turned by <see cref="Point"/> first.
    /// </summary>
    public static void Reach(UIEffect? pointer, RectTransform carrier, SceneObject control)
    {
        if (pointer?.GetTransform()?.FindDescendant(ReachNode) is not { } reach)
        {
            return;
        }

        // The art points down its carrier's y axis, from above; the carrier's units are those of the art.
        var away = carrier.TransformPoint(Vector3.Up) - carrier.TransformPoint(Vector3.Zero);
        var edge = control.Transform is RectTransform rect ? HalfWidthAlong(rect, away) : 0;
        reach.LocalPosition = new(0, Math.Min(edge / away.Length, MostReach), 0);
    }

    /// <summary>From the control's centre to its edge, in the world, along a direction of the world.</summary>
    private static float HalfWidthAlong(RectTransform control, Vector3 direction)
    {
        var unit = direction.Normalized;
        var origin = control.TransformPoint(Vector3.Zero);
        var across = control.TransformPoint(new(control.Rect.Width / 2, 0, 0)) - origin;
        var up = control.TransformPoint(new(0, control.Rect.Height / 2, 0)) - origin;
        return Math.Abs(Vector3.Dot(across, unit)) + Math.Abs(Vector3.Dot(up, unit));
    }

    /// <summary>In the world. A control's own position is its pivot, which may be a corner.</summary>
    public static Vector3 CentreOf(SceneObject control) =>
        control.Transform is RectTransform rect
            ? rect.TransformPoint(new(rect.Rect.Center.X, rect.Rect.Center.Y, 0))
            : control.Transform.Position;

    public static Vector2? CornerOf(GuideTipsAnchorType anchor) =>
        anchor switch
        {
            GuideTipsAnchorType.LeftDown => new(0, 0),
            GuideTipsAnchorType.LeftUp => new(0, 1),
            GuideTipsAnchorType.RightDown => new(1, 0),
            GuideTipsAnchorType.RightUp => new(1, 1),
            _ => null,
        };

    /// <summary>The same corner on the other side, for a bubble that would leave the screen.</summary>
    public static GuideTipsAnchorType Mirrored(GuideTipsAnchorType anchor) =>
        anchor switch
        {
            GuideTipsAnchorType.LeftDown => GuideTipsAnchorType.RightDown,
            GuideTipsAnchorType.LeftUp => GuideTipsAnchorType.RightUp,
            GuideTipsAnchorType.RightDown => GuideTipsAnchorType.LeftDown,
            GuideTipsAnchorType.RightUp => GuideTipsAnchorType.LeftUp,
            _ => anchor,
        };

    /// <summary>Hangs a bubble by one of its corners, and pops it in.</summary>
    public static void Hang(
        UIPart owner,
        RectTransform bubble,
        Image picture,
        Animator animator,
        GuideTipsAnchorType anchor
    )
    {
        if (Turn(owner, bubble, picture, anchor) is { } corner)
        {
            animator.Play(corner.X > 0 ? BubbleInRight : BubbleInLeft);
        }
    }

    /// <summary>Hangs a bubble by one of its corners at once, and gives that corner.</summary>
    public static Vector2? Turn(UIPart owner, RectTransform bubble, Image picture, GuideTipsAnchorType anchor)
    {
        if (CornerOf(anchor) is not { } corner)
        {
            owner.SetSprite(picture, null);
            return null;
        }
        bubble.Pivot = corner;
        owner.SetSprite(picture, UIUtils.GetGuideTipBgPath(anchor));
        // The pictures have their point at the bottom.
        picture.Transform.LocalScale = new(1, corner.Y > 0 ? -1 : 1, 1);
        return corner;
    }
}
