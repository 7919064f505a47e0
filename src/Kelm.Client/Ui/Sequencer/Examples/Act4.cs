/*
 * Sets a uniform scale at the start and tweens it to the end value. Without a transform,
 * initialising does nothing, and playing logs an error and starts no tween.
 */
namespace Kelm.Game;

/// <summary>An example that scales a transform.</summary>
public sealed class Act4 : ExampleAct
{
    private readonly float mStartValue;
    private readonly float mEndValue;
    private Transform? mTransform;

    public Act4(Transform? transform, float start, float end, float duration)
        : base(duration)
    {
        (mTransform, mStartValue, mEndValue) = (transform, start, end);
        if (transform == null)
        {
            EngineLog.Error("transform is null");
        }
    }

    protected override void ActInit() => mTransform?.LocalScale = Vector3.One * mStartValue;

    protected override Tween? CreateTween() => mTransform?.TweenScale(mEndValue, mDuration) ?? Missing();

    protected override void ActRelease()
    {
        base.ActRelease();
        // The base kills the tween first, then its target is let go.
        mTransform = null;
    }
}
