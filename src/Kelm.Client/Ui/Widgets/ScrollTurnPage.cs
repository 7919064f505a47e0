namespace Kelm.Game;

/// <summary>Snaps a horizontal scroll rect to equally spaced pages.</summary>
public sealed class ScrollTurnPage : Behaviour, IBeginDrag, IEndDrag
{
    private const float Tolerance = 0.0001f;

    public required ScrollRect rect;
    public int pageNum = 3;

    /// <summary>The share of the remaining way that is covered in a second.</summary>
    public float speed = 5;

    /// <summary>A drag no longer than this, in seconds, is a flick to the next page.</summary>
    public float minDragTime = 0.5f;
    public int index;

    private float? mDragStartTime;
    private Action<int>? mTurnEvent;

    private int LastPage => Math.Max(pageNum - 1, 0);

    /// <summary>Jumps to the current page. Call it after changing <see cref="pageNum"/>.</summary>
    public void InitPage()
    {
        index = Math.Clamp(index, 0, LastPage);
        JumpTo(index);
    }

    /// <summary>The callback hears the page at the end of every drag, changed or not.</summary>
    public void RegisterTurnEvent(Action<int>? callback) => mTurnEvent = callback;

    public void SetIndex(int page)
    {
        page = Math.Clamp(page, 0, LastPage);
        if (page == index)
        {
            return;
        }

        if (Math.Abs(page - index) > 1)
        {
            JumpTo(page + Math.Sign(index - page));
        }

        index = page;
        EaseTowardsPage();
    }

    public void OnBeginDrag(PointerEvent pointer) => mDragStartTime = Time.SinceStart;

    public void OnEndDrag(PointerEvent pointer)
    {
        var isFlick = Time.SinceStart - mDragStartTime <= minDragTime;
        mDragStartTime = null;
        var page = isFlick ? index + (pointer.PressPosition.X <= pointer.Position.X ? -1 : 1) : NearestPage();
        index = Math.Clamp(page, 0, LastPage);
        mTurnEvent?.Invoke(index);
    }

    protected override void OnFirstFrame() => InitPage();

    protected override void OnUpdate()
    {
        if (mDragStartTime is null)
        {
            EaseTowardsPage();
        }
    }

    protected override void OnDisabled() => mDragStartTime = null;

    private float PositionOf(int page) => LastPage == 0 ? 0 : (float)Math.Clamp(page, 0, LastPage) / LastPage;

    // The current page comes first, and so wins a tie.
    private int NearestPage() =>
        Enumerable
            .Range(0, LastPage + 1)
            .Prepend(index)
            .MinBy(page => Math.Abs(PositionOf(page) - rect.HorizontalNormalizedPosition));

    private void JumpTo(int page)
    {
        if (LastPage > 0)
        {
            rect.HorizontalNormalizedPosition = PositionOf(page);
        }
    }

    private void EaseTowardsPage()
    {
        var (position, target) = (rect.HorizontalNormalizedPosition, PositionOf(index));
        if (LastPage > 0 && Math.Abs(position - target) > Tolerance)
        {
            rect.HorizontalNormalizedPosition = MathEx.Lerp(position, target, Time.Delta * speed);
        }
    }
}
