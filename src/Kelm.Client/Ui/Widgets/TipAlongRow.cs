namespace Kelm.Game;

/// <summary>
/// A bubble over an item of a row, which stands with its right end a margin inside the box that holds the row, wherever
/// the row has laid the item out, so that it leaves the box's heading at the left in sight; its tail stays over the
/// item, and never nearer the bubble's ends than the tail's room.
/// </summary>
public sealed class TipAlongRow : Behaviour
{
    /// <summary>Units between the bubble's right end and the box's.</summary>
    public float Margin = 8;

    /// <summary>Units, at least, between the middle of the tail and either end of the bubble.</summary>
    public float TailRoom = 72;

    protected override void OnLateUpdate()
    {
        // The bubble hangs on its item, the item stands in the row, and the row in the box.
        if (
            Transform is not RectTransform bubble
            || bubble.Parent is not RectTransform item
            || item.Parent?.Parent is not RectTransform box
            || !item.ScreenToLocalPoint(box.LocalToScreenPoint(new(box.Rect.XMax, box.Rect.Center.Y)), out var edge)
        )
        {
            return;
        }

        var half = bubble.Rect.Width / 2;
        var x = edge.X - Margin - half;
        if (MathF.Abs(bubble.AnchoredPosition.X - x) > 0.5f)
        {
            bubble.AnchoredPosition = bubble.AnchoredPosition with { X = x };
        }

        if (bubble.Find("tail") is RectTransform tail)
        {
            var over = Math.Clamp(item.Rect.Center.X - x, -half + TailRoom, half - TailRoom);
            if (MathF.Abs(tail.AnchoredPosition.X - over) > 0.5f)
            {
                tail.AnchoredPosition = tail.AnchoredPosition with { X = over };
            }
        }
    }
}
