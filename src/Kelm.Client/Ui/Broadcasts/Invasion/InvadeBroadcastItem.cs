namespace Kelm.Game;

/// <summary>A card that slides in from the screen's edge, and releases itself once it has slid out again.</summary>
public abstract class InvadeBroadcastItem<TScript> : ItemBase<TScript>
    where TScript : ScriptBase
{
    private const float ShownX = 260;

    private EStateType mStateType;
    private Tween? mSlide;

    private enum EStateType
    {
        None = 0,
        Stay = 1,
        Disappear = 2,
    }

    /// <summary>False from the moment the card starts to leave.</summary>
    public bool IsStaying => mStateType == EStateType.Stay;

    protected abstract RectTransform Content { get; }
    protected abstract float ExitSeconds { get; }

    public virtual void SetDisappear()
    {
        if (!IsStaying)
        {
            return;
        }

        mStateType = EStateType.Disappear;
        OnLeave();
        mSlide?.Kill();
        mSlide = Content.TweenAnchoredX(0, ExitSeconds).OnComplete(Release);
    }

    protected void SetStay(float enterSeconds)
    {
        mStateType = EStateType.Stay;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = 0 };
        mSlide = Content.TweenAnchoredX(ShownX, enterSeconds);
    }

    /// <summary>Stops what the card does while it stays.</summary>
    protected abstract void OnLeave();

    protected override void OnRelease()
    {
        mStateType = EStateType.None;
        OnLeave();
        mSlide?.Kill();
    }
}
