namespace Kelm.Game;

/// <summary>Makes the scroll rect on its object ask a layout for the height of its content, up to a limit.</summary>
public sealed class ScrollFitter : Behaviour, IPreferredSize
{
    public float maxHeight;

    public float GetPreferredSize(Axis axis) =>
        axis == Axis.Vertical && GetComponent<ScrollRect>()?.Content is { } content
            ? Math.Min(UiLayout.GetPreferredSize(content, axis), maxHeight)
            : 0;
}
