namespace Kelm.Game;

/// <summary>A scroll rect that reports, once for each pull, when its content is pulled past its top or bottom.</summary>
public sealed class CustomScrollRect : ScrollRect
{
    private bool mCanCallBorderEvent;
    private Action? mTopEvent;
    private Action? mBottomEvent;

    public void RegistTopEvent(Action? callback) => mTopEvent = callback;

    public void RegistBottomEvent(Action? callback) => mBottomEvent = callback;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (Content is null)
        {
            return;
        }

        var (position, wasInside) = (VerticalNormalizedPosition, mCanCallBorderEvent);
        mCanCallBorderEvent = position is >= 0 and <= 1;
        if (wasInside && !mCanCallBorderEvent)
        {
            (position < 0 ? mBottomEvent : mTopEvent)?.Invoke();
        }
    }
}
