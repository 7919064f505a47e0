namespace Kelm.Engine;

/// <summary>Places the active children of its rectangle for as long as it is enabled.</summary>
public abstract class LayoutGroup : UiComponent, IPreferredSize
{
    private readonly List<RectTransform> mChildren = [];

    /// <summary>The margins inside the rectangle: left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }
    public Alignment ChildAlignment { get; set; }

    public abstract float GetPreferredSize(Axis axis);

    internal static bool TakesPart(Transform child) =>
        child is RectTransform
        && child.SceneObject.ActiveSelf
        && child.FindEnabled<LayoutElement>()?.IgnoreLayout != true;

    internal abstract bool Controls(Axis axis);

    internal abstract void Arrange(Axis axis);

    private protected List<RectTransform> CollectChildren()
    {
        mChildren.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child && TakesPart(child))
            {
                mChildren.Add(child);
            }
        }
        return mChildren;
    }

    private protected float PaddingAlong(Axis axis) =>
        axis == Axis.Horizontal ? Padding.X + Padding.Z : Padding.Y + Padding.W;

    private protected float InnerSize(Axis axis) => RectTransform.Size.Along(axis) - PaddingAlong(axis);

    /// <summary>Where content of a given length starts, from the left or the top edge.</summary>
    private protected float StartOf(Axis axis, float length) =>
        (axis == Axis.Horizontal ? Padding.X : Padding.Y) + (InnerSize(axis) - length) * ChildAlignment.Along(axis);
}
