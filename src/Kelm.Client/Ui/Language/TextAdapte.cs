/*
 * Fits a text into its box by growing the box to the size that the text needs and scaling it down
 * by the same ratio. The instance method restores the first size and scale, measures the text and
 * passes the result to the static one, which leaves boxes sized by a parent's layout alone.
 */
namespace Kelm.Game;

/// <summary>Scales a text down when it is longer than its box. A text that shrinks by itself is left alone.</summary>
public sealed class TextAdapte : UiComponent
{
    private (Vector3 Scale, Vector2 SizeDelta)? mOrigin;

    public static void Adapte(RectTransform? rect, bool isWrap, Vector2 renderSize)
    {
        if (rect == null || IsSizedByParent(rect))
        {
            return;
        }

        var axis = isWrap ? Axis.Vertical : Axis.Horizontal;
        var (room, needed) = (rect.Size[(int)axis], renderSize[(int)axis]);
        if (room == 0 || needed <= room)
        {
            return;
        }

        // With room for 200 and a need of 250, the box becomes 250 long and its scale is
        // multiplied by 0.8, so it covers 200 again.
        rect.SetSize(axis, needed);
        rect.LocalScale *= room / needed;
    }

    public void Adapte()
    {
        if (GetComponent<Text>() is not { ShrinkToFit: false } text)
        {
            return;
        }

        // Kept from the first call only. Restoring it before measuring keeps repeated calls from
        // shrinking the text further each time.
        mOrigin ??= (RectTransform.LocalScale, RectTransform.SizeDelta);
        (RectTransform.LocalScale, RectTransform.SizeDelta) = mOrigin.Value;
        Adapte(RectTransform, text.Wrap, new(text.PreferredWidth, text.PreferredHeight));
    }

    private static bool IsSizedByParent(RectTransform rect) =>
        rect.Parent?.GetComponent<LayoutGroup>()
            is GridLayoutGroup
                or LinearLayoutGroup { ControlChildWidth: true }
                or LinearLayoutGroup { ControlChildHeight: true };
}
