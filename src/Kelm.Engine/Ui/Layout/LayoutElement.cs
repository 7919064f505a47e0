namespace Kelm.Engine;

/// <summary>Overrides what layout groups and size fitters make of its object. A negative length is not set.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; }
    public float MinHeight { get; set; }
    public float MaxWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>This object's share of the room left over in a group that controls its width.</summary>
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }

    internal float Flexible(Axis axis) => axis == Axis.Horizontal ? FlexibleWidth : FlexibleHeight;

    internal float Constrain(Axis axis, float length)
    {
        if (axis == Axis.Vertical)
        {
            return Math.Max(PreferredHeight >= 0 ? PreferredHeight : length, MinHeight);
        }

        var width = Math.Max(PreferredWidth >= 0 ? PreferredWidth : length, MinWidth);
        return MaxWidth >= 0 ? Math.Min(width, MaxWidth) : width;
    }
}
