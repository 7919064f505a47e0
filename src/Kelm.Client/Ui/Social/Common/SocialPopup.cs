namespace Kelm.Game;

/// <summary>A pop-up about other players, whose template is there as soon as it opens.</summary>
public abstract class SocialPopup<TScript>(EEventType create, EEventType close) : ViewBase<TScript>
    where TScript : ScriptViewBase
{
    protected static PlayerSystem Player => PlayerSystem.Instance;

    protected static EventMgr Events => EventMgr.Instance;

    /// <summary>The page under which its clicks are reported.</summary>
    protected virtual ClickPageType Page => ClickPageType.Friend;

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(create, close);
    }

    protected void Trace(string area) => TraceEventMgr.Instance.TraceClickData(Page, area);

    /// <summary>Reports each click before acting on it.</summary>
    protected void Listen(Button button, string area, Action onClick) => Listen(button, () =>
        {
            Trace(area);
            onClick();
        });
}
