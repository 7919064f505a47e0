namespace Kelm.Game;

/// <summary>Scales a transform between two multiples of its present scale, which a release restores.</summary>
public sealed class ActDoScale(Transform? transform, float start, float end, float duration)
    : TweenAct<Transform>(transform, duration)
{
    private readonly Vector3 mInitScale = transform?.LocalScale ?? Vector3.One;

    protected override void SetStart(Transform target) => target.LocalScale = mInitScale * start;

    protected override Tween CreateTween(Transform target) => target.TweenScale(mInitScale * end, mDuration);

    protected override void Restore(Transform target) => target.LocalScale = mInitScale;
}
