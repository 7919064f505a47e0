namespace Kelm.Engine;

/// <summary>Lines its children up in one row or one column.</summary>
public abstract class LinearLayoutGroup(Axis direction) : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Gives each child its preferred width instead of leaving it the width that it has.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    /// <summary>Shares the whole width among the children: as their size when that is controlled, else as room.</summary>
    public bool ExpandChildWidth { get; set; }
    public bool ExpandChildHeight { get; set; }

    public override float GetPreferredSize(Axis axis) => Measure(CollectChildren(), axis).Length + PaddingAlong(axis);

    internal override bool Controls(Axis axis) => axis == Axis.Horizontal ? ControlChildWidth : ControlChildHeight;

    internal override void Arrange(Axis axis)
    {
        if (axis == direction)
        {
            ArrangeInLine(CollectChildren(), axis);
        }
        else
        {
            ArrangeAcross(CollectChildren(), axis);
        }
    }

    private void ArrangeInLine(List<RectTransform> children, Axis axis)
    {
        var (length, flexible) = Measure(children, axis);
        var share = flexible > 0 ? Math.Max(InnerSize(axis) - length, 0) / flexible : 0;

        // In a row that is too long, the texts that can shrink give way in proportion to their widths.
        var yielding = 0f;
        foreach (var child in children)
        {
            yielding += YieldOf(child, axis);
        }

        var squeeze = yielding > 0 ? MathEx.Clamp01((length - InnerSize(axis)) / yielding) : 0;

        var position = StartOf(axis, length + share * flexible - squeeze * yielding);
        foreach (var child in children)
        {
            var size = SizeOf(child, axis) - squeeze * YieldOf(child, axis);
            var extra = share * FlexibilityOf(child, axis);
            if (Controls(axis))
            {
                child.Place(axis, position, size + extra);
            }
            else
            {
                child.Place(axis, position + extra * ChildAlignment.Along(axis), size);
            }

            position += size + extra + Spacing;
        }
    }

    private float YieldOf(RectTransform child, Axis axis) =>
        axis == Axis.Horizontal && ControlChildWidth && child.FindEnabled<Text>() is { ShrinkToFit: true }
            ? SizeOf(child, axis)
            : 0;

    private void ArrangeAcross(List<RectTransform> children, Axis axis)
    {
        foreach (var child in children)
        {
            var size = Controls(axis) && FlexibilityOf(child, axis) > 0 ? InnerSize(axis) : SizeOf(child, axis);
            child.Place(axis, StartOf(axis, size), size);
        }
    }

    private (float Length, float Flexible) Measure(List<RectTransform> children, Axis axis)
    {
        var length = axis == direction ? Spacing * Math.Max(children.Count - 1, 0) : 0;
        var flexible = 0f;
        foreach (var child in children)
        {
            var size = SizeOf(child, axis);
            length = axis == direction ? length + size : Math.Max(length, size);
            flexible += FlexibilityOf(child, axis);
        }
        return (length, flexible);
    }

    private float SizeOf(RectTransform child, Axis axis)
    {
        if (!Controls(axis))
        {
            return UiLayout.GetOwnSize(child, axis);
        }

        if (FlexibilityOf(child, axis) <= 0)
        {
            return UiLayout.GetPreferredSize(child, axis);
        }

        // A stretched child's present size is this group's doing and must not feed back into it.
        return axis == direction
            ? child.FindEnabled<LayoutElement>()?.Constrain(axis, 0) ?? 0
            : UiLayout.Measure(child, axis, 0);
    }

    private float FlexibilityOf(RectTransform child, Axis axis)
    {
        var expands = axis == Axis.Horizontal ? ExpandChildWidth : ExpandChildHeight;
        return Math.Max(child.FindEnabled<LayoutElement>()?.Flexible(axis) ?? 0, expands ? 1 : 0);
    }
}
