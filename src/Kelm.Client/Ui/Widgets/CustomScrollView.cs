/*
 * The direction is chosen once, when a drag begins, and decides where the later drag events go
 * until the drag ends.
 */
namespace Kelm.Game;

/// <summary>A vertical list inside a paged view: a drag that starts sideways turns the page instead of scrolling.</summary>
public sealed class CustomScrollView : ScrollRect
{
    public ScrollTurnPage? ScrollParent;
    public ScrollRect? ScrollParentRect;

    private EScrollViewDragDirection dir;

    private enum EScrollViewDragDirection
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
    }

    public override void OnBeginDrag(PointerEvent pointer)
    {
        // A tie counts as vertical: a delta of (3, -3) scrolls the list.
        if (Math.Abs(pointer.Delta.Y) >= Math.Abs(pointer.Delta.X))
        {
            dir = EScrollViewDragDirection.Vertical;
            base.OnBeginDrag(pointer);
            return;
        }
        dir = EScrollViewDragDirection.Horizontal;
        ScrollParent?.OnBeginDrag(pointer);
        ScrollParentRect?.OnBeginDrag(pointer);
    }

    public override void OnDrag(PointerEvent pointer)
    {
        // ScrollParent hears only the start and end, from which it picks a page; ScrollParentRect
        // moves the content in between.
        if (dir == EScrollViewDragDirection.Horizontal)
        {
            ScrollParentRect?.OnDrag(pointer);
        }
        else if (dir == EScrollViewDragDirection.Vertical)
        {
            base.OnDrag(pointer);
        }
    }

    public override void OnEndDrag(PointerEvent pointer)
    {
        if (dir == EScrollViewDragDirection.Horizontal)
        {
            ScrollParent?.OnEndDrag(pointer);
            ScrollParentRect?.OnEndDrag(pointer);
        }
        else if (dir == EScrollViewDragDirection.Vertical)
        {
            base.OnEndDrag(pointer);
        }
        // With None, drag and end events are ignored until another drag begins.
        dir = EScrollViewDragDirection.None;
    }
}
