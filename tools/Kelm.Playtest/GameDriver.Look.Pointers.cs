namespace Kelm.Playtest;

// The tutorial's finger, arrows and tips, and the bubbles that point: what they point at and the words around it
// stay in sight.
public sealed partial class GameDriver
{
    /// <summary>How many times a pointer's area a picture takes, at most, to be a control's rather than a backdrop.</summary>
    private const float BackdropArea = 9;

    /// <summary>
    /// Texts that the tutorial's finger, arrows and tips lie over: what they point at stays readable, and so do the words
    /// around it, which the coach's tip leaves in sight wherever it stands. The hand of a forced click, which dims the
    /// rest of the screen, may lie over other words, but not over the control's own.
    /// </summary>
    private static IEnumerable<string> TextsUnderPointers(List<DrawnItem> drawn, List<DrawnItem> texts)
    {
        var guide = UIMgr.Instance.GetView<ViewGuide>();
        var control = guide?.Control?.Transform;
        var isForced =
            guide?.IsShowing() == true
            && guide.GetRect()?.FindDescendant("clickBg") is { SceneObject.ActiveInHierarchy: true };
        var pointers = drawn.FindAll(item =>
            item.Text is null
            && item.Alpha >= Opaque
            && (
                item.Screen == EViewType.ViewFreeGuide
                || item.Screen == EViewType.ViewGuide && (HasAncestor(item.Node, "finger") || IsCoachTip(item))
            )
        );
        foreach (var text in texts.Where(text => !IsMoving(text.Node)))
        {
            var cover = pointers.Find(pointer =>
                pointer.Sequence > text.Sequence
                && pointer.View != text.View
                && Crosses(pointer.Bounds, text.Bounds)
                && !IsHiddenBetween(drawn, text, pointer)
                && (
                    pointer.Screen == EViewType.ViewFreeGuide
                    || IsCoachTip(pointer)
                    || !isForced
                    || control is not null && text.Node.IsChildOf(control)
                )
            );
            if (cover is not null)
            {
                yield return $"{Name(text)} lies under the pointer {Name(cover)}";
            }
        }
    }

    /// <summary>
    /// Pictures of other controls, such as a tab's icon or a chest's, that a lobby hint's arrow or tip lies over: the
    /// arrow stands beside its control or in its own box, and the tip in a free place. A picture far larger than the
    /// pointer is a backdrop, and a shadow on the ground under a model is nobody's picture.
    /// </summary>
    /// <remarks>
    /// A tab's icon is twice the arrow's size each way, and an arrow on its corner reads as the tab's own badge, so only
    /// a picture more than three times the pointer's size each way counts as a backdrop.
    /// </remarks>
    private static IEnumerable<string> PicturesUnderHints(List<DrawnItem> drawn)
    {
        var control = UIMgr.Instance.GetView<ViewFreeGuide>()?.Control?.Transform;
        var arrows = drawn.FindAll(item =>
            item.Screen == EViewType.ViewFreeGuide
            && item.Alpha >= Opaque
            && (
                item.Graphic is Image { Sprite: not null } && HasAncestor(item.Node, "motion")
                || item.Node.Name == "textRect"
            )
        );
        foreach (var arrow in arrows)
        {
            var size = arrow.Bounds.Width * arrow.Bounds.Height;
            var under = drawn.Find(item =>
                item.Sequence < arrow.Sequence
                && item.Screen != EViewType.ViewFreeGuide
                && item.Graphic is Image { Sprite: not null }
                && item.Alpha >= Opaque / 2
                && item.Bounds.Width * item.Bounds.Height <= size * BackdropArea
                && !item.Node.Name.Contains("Shadow", StringComparison.Ordinal)
                && !(control is not null && item.Node.IsChildOf(control))
                && Crosses(arrow.Bounds, item.Bounds)
            );
            if (under is not null)
            {
                yield return $"{Name(under)} lies under the pointer {Name(arrow)}";
            }
        }
    }

    /// <summary>
    /// A bubble whose tail points at a picture, such as a chest, and whose body lies over that same picture: the tail
    /// says what the words are about, and the body hides it. A picture larger than the bubble is a backdrop.
    /// </summary>
    private static IEnumerable<string> BubblesOverWhatTheyPointAt(List<DrawnItem> drawn)
    {
        foreach (var body in drawn.Where(item => item.Text is null && !IsMoving(item.Node)))
        {
            if (TailOf(body.Node) is not { } tail)
            {
                continue;
            }

            var tip = TipOf(tail, body.Bounds.Center);
            var area = body.Bounds.Width * body.Bounds.Height;
            var target = drawn.FindLast(item =>
                item.Sequence < body.Sequence
                && item.Graphic is Image { Sprite: not null }
                && item.Alpha >= Opaque / 2
                && item.Bounds.Width * item.Bounds.Height <= area
                && item.Bounds.Contains(tip)
            );
            if (target is not null && Crosses(body.Bounds, target.Bounds))
            {
                yield return $"{Name(body)} lies over {Name(target)}, which its tail points at";
            }
        }

        static RectTransform? TailOf(Transform bubble)
        {
            foreach (var child in bubble.Children)
            {
                if (child is RectTransform { Name: "tail" } tail && tail.SceneObject.ActiveSelf)
                {
                    return tail;
                }
            }
            return null;
        }

        // The tail's corner farthest from the bubble's middle, a little way in.
        static Vector2 TipOf(RectTransform tail, Vector2 middle)
        {
            var (min, max) = (tail.Rect.Min, tail.Rect.Max);
            var centre = tail.LocalToScreenPoint((min + max) / 2);
            var end = new[] { min, max, new(min.X, max.Y), new(max.X, min.Y) }
                .Select(tail.LocalToScreenPoint)
                .MaxBy(corner => Vector2.Distance(corner, middle));
            return end + (centre - end).Normalized * Math.Min(Tolerance, Vector2.Distance(centre, end));
        }
    }

    private static bool IsCoachTip(DrawnItem item) =>
        item.Screen == EViewType.ViewGuide && HasAncestor(item.Node, "tipsRect");
}
