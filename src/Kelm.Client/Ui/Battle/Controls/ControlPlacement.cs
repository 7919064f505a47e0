using Proto.Storage;

namespace Kelm.Game;

/// <summary>Puts a control where a layout record says.</summary>
internal static class ControlPlacement
{
    /// <summary>Follows a placement event of the layout manager.</summary>
    public static void Apply(RectTransform rect, CoreEvent e)
    {
        if (e.object1 is BattleElementLayoutProp place)
        {
            Apply(rect, place);
        }
    }

    /// <param name="fromParentPivot">The record counts from the parent's pivot, not from the anchors.</param>
    public static void Apply(RectTransform rect, BattleElementLayoutProp place, bool fromParentPivot = false)
    {
        rect.AnchorMin = new(place.AnchorMinX, place.AnchorMinY);
        rect.AnchorMax = new(place.AnchorMaxX, place.AnchorMaxY);
        if (fromParentPivot)
        {
            rect.LocalPosition = new(place.PosX, place.PosY, 0);
        }
        else
        {
            rect.AnchoredPosition = new(place.PosX, place.PosY);
        }
    }
}
