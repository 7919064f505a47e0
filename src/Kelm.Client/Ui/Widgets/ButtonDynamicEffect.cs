namespace Kelm.Game;

/// <summary>Shrinks the button on its object while it is pressed, and springs it back.</summary>
public sealed class ButtonDynamicEffect : Behaviour, IPointerDown, IPointerUp
{
    /// <summary>Seconds to shrink.</summary>
    public float Time1 = 0.2f;

    /// <summary>Seconds to spring back.</summary>
    public float Time2 = 0.2f;
    public float ScaleRat = 0.8f;

    private Tween? mTweener;
    private Vector3? mOriginScale;

    public bool IsButtonEnable() => GetComponent<Button>() is { Interactable: true };

    public void OnPointerDown(PointerEvent pointer)
    {
        if (!IsButtonEnable())
        {
            return;
        }

        var origin = mOriginScale ??= Transform.LocalScale;
        OnEnd();
        DoScaleDown(origin * ScaleRat);
    }

    public void OnPointerUp(PointerEvent pointer) => DoScaleUp();

    public void DoScaleDown(Vector3 target) => mTweener = ScaleTo(target, Time1);

    public void DoScaleUp()
    {
        if (mOriginScale is { } origin)
        {
            mTweener = ScaleTo(origin, Time2)?.SetEase(Ease.OutBack).OnComplete(OnEnd);
        }
    }

    public void OnEnd()
    {
        mTweener?.Kill();
        mTweener = null;
        if (mOriginScale is { } origin)
        {
            Transform.LocalScale = origin;
        }
    }

    // A button that is hidden while pressed never hears the release.
    protected override void OnDisabled() => OnEnd();

    private Tween? ScaleTo(Vector3 scale, float seconds)
    {
        mTweener?.Kill();
        return Transform.LocalScale == scale ? null : Transform.TweenScale(scale, seconds);
    }
}
