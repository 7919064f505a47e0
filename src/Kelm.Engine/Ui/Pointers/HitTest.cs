/*
 * Walks a canvas's tree depth first and keeps the last graphic that covers the point at the
 * highest sorting order. Found and its order outlive a Search, so several roots searched on one
 * instance compete with each other.
 */
namespace Kelm.Engine;

/// <summary>Finds the graphic at a point of the screen that is drawn last.</summary>
internal struct HitTest(Vector2 point)
{
    private Matrix mWorldToScreen;
    private int mFoundOrder = int.MinValue;

    public Graphic? Found { get; private set; }

    public void Search(Canvas root)
    {
        mWorldToScreen = root.GetWorldToPixels(1);
        Search(root.Transform, root.SortingOrder, isClipped: false);
    }

    private void Search(Transform node, int order, bool isClipped)
    {
        if (!node.SceneObject.ActiveSelf || node.FindEnabled<AlphaGroup>() is { CatchesTouches: false })
        {
            return;
        }

        if (node.GetComponent<Canvas>() is { } canvas)
        {
            if (!canvas.Enabled)
            {
                return;
            }

            order = canvas.OverrideSorting ? canvas.SortingOrder : order;
            isClipped &= !canvas.IgnoresClip;
        }

        // An equal order replaces the earlier find, because children and later siblings are
        // visited afterwards. With orders 0, 5, 0 the middle one stays.
        if (
            !isClipped
            && order >= mFoundOrder
            && node.FindEnabled<Graphic>() is { RaycastTarget: true } graphic
            && Covers(node)
        )
        {
            (Found, mFoundOrder) = (graphic, order);
        }

        // A clip outside the point only bars its descendants; they are still visited, since a
        // nested canvas may ignore the clip.
        isClipped |= node.FindEnabled<Clip>() is not null && !Covers(node);
        foreach (var child in node.Children)
        {
            Search(child, order, isClipped);
        }
    }

    private readonly bool Covers(Transform node) =>
        node is RectTransform rect
        && new PlaneMap(mWorldToScreen * rect.LocalToWorld).TryUnmap(point, out var local)
        && rect.Rect.Contains(local);
}
