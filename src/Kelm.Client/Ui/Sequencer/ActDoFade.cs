namespace Kelm.Game;

/// <summary>Fades a rectangle and all that is in it. A release makes it opaque.</summary>
public sealed class ActDoFade(RectTransform? transform, float start, float end, float duration)
    : TweenAct<AlphaGroup>(
        transform?.SceneObject.GetOrAddComponent<AlphaGroup>(),
        duration,
        Ease.Default,
        missingAtPlay: "mCanvasGroup is null"
    )
{
    protected override void SetStart(AlphaGroup target) => target.Alpha = start;

    protected override Tween CreateTween(AlphaGroup target) => target.TweenAlpha(end, mDuration);

    protected override void Restore(AlphaGroup target) => target.Alpha = 1;
}
