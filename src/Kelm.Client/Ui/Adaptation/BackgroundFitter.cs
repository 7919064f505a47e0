/*
 * Fits a background to the rectangle of ViewRoot each time Adapt is called, and does nothing
 * without a ViewRoot. Normally AdaptMgr.CoverView does the work. With KeepProportion the picture
 * is enlarged or shrunk by one factor, then placed by its own anchors as if the view's parent were
 * its parent.
 */
namespace Kelm.Game;

/// <summary>Stretches a screen's background over the whole display, insets included.</summary>
public sealed class BackgroundFitter : UiComponent
{
    public ScriptViewBase? ViewRoot;

    /// <summary>Covers the display with the picture's own proportions, cutting off what is left over.</summary>
    public bool KeepProportion;

    public static Vector3 AnchoredPositionToWorldPosition(
        RectTransform? parentRect,
        Vector2 anchorMin,
        Vector2 anchorMax,
        Vector2 pivot,
        Vector2 anchoredPosition
    )
    {
        if (parentRect == null)
        {
            return Vector3.Zero;
        }

        // The anchor point as a fraction of the parent's size: anchors 0 and 1 with a pivot of 0.5
        // give 0.5.
        var anchor = anchorMin + Vector2.Scale(anchorMax - anchorMin, pivot);
        return parentRect.TransformPoint(Vector2.Scale(parentRect.Size, anchor - parentRect.Pivot) + anchoredPosition);
    }

    public void Adapt()
    {
        if (ViewRoot is null)
        {
            return;
        }

        if (KeepProportion)
        {
            CoverInProportion(RectTransform, ViewRoot.Rect);
        }
        else
        {
            AdaptMgr.Instance.CoverView(RectTransform, ViewRoot.Rect);
        }
    }

    private static void CoverInProportion(RectTransform rect, RectTransform view)
    {
        var area = view.GetComponent<SafeAreaAdapter>() is null
            ? view.Size
            : AdaptMgr.Instance.GetSizeWithSafeArea(rect, view);
        // A picture without width or height would divide by zero below.
        if (area.Y == 0 || rect.Size.X == 0 || rect.Size.Y == 0)
        {
            return;
        }

        // The larger factor covers both axes: a 100 by 200 picture over 300 by 400 takes 3, not 2,
        // and becomes 300 by 600.
        AdaptMgr.Resize(rect, rect.Size * Math.Max(area.X / rect.Size.X, area.Y / rect.Size.Y));
        var place = AnchoredPositionToWorldPosition(
            view.Parent as RectTransform,
            rect.AnchorMin,
            rect.AnchorMax,
            rect.Pivot,
            rect.AnchoredPosition
        );
        rect.Position = place with { Z = rect.Position.Z };
    }
}
