namespace Kelm.Game;

/// <summary>Turns a rectangle between two sets of Euler angles, by the shortest way.</summary>
public sealed class ActDoLocalRotate(RectTransform? transform, Vector3 start, Vector3 end, float duration)
    : TweenAct<RectTransform>(transform, duration)
{
    protected override void SetStart(RectTransform target) => target.LocalEulerAngles = start;

    protected override Tween CreateTween(RectTransform target) => target.TweenLocalRotation(end, mDuration);
}
