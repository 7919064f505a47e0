namespace Kelm.Game;

/// <summary>Moves a transform from where it stands now to a point of the world.</summary>
public sealed class ActDoMove(Transform? transform, Vector3 end, float duration)
    : TweenAct<Transform>(transform, duration)
{
    private readonly Vector3 mPositionStart = transform?.Position ?? default;

    protected override void SetStart(Transform target) => target.Position = mPositionStart;

    protected override Tween CreateTween(Transform target) => target.TweenPosition(end, mDuration);
}
