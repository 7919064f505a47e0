namespace Kelm.Game;

/// <summary>Moves a rectangle between two offsets from its present place, which a release restores.</summary>
public sealed class ActDoAnchorPosMove(RectTransform? transform, Vector2 start, Vector2 end, float duration)
    : TweenAct<RectTransform>(transform, duration)
{
    private readonly Vector2 mInitPosition = transform?.AnchoredPosition ?? default;

    protected override void SetStart(RectTransform target) => target.AnchoredPosition = mInitPosition + start;

    protected override Tween CreateTween(RectTransform target) =>
        target.TweenAnchoredPosition(mInitPosition + end, mDuration);

    protected override void Restore(RectTransform target) => target.AnchoredPosition = mInitPosition;
}
