/*
 * Sets a rectangle's anchored position to the start and tweens it to the end. A null transform is
 * reported when the action is built and again when it plays, where no tween starts.
 */
namespace Kelm.Game;

/// <summary>An example that moves a rectangle.</summary>
public sealed class Act3 : ExampleAct
{
    private readonly Vector2 mPositionStart;
    private readonly Vector2 mPositionEnd;
    private RectTransform? mTransform;

    public Act3(RectTransform? transform, Vector2 start, Vector2 end, float duration)
        : base(duration)
    {
        (mTransform, mPositionStart, mPositionEnd) = (transform, start, end);
        if (transform == null)
        {
            EngineLog.Info("transform is null");
        }
    }

    protected override string PlayMessage => "Act3开始播放";

    protected override void ActInit() => mTransform?.AnchoredPosition = mPositionStart;

    protected override Tween? CreateTween() => mTransform?.TweenAnchoredPosition(mPositionEnd, mDuration) ?? Missing();

    protected override void ActRelease()
    {
        base.ActRelease();
        // Dropped only after the base has killed the tween that moves it.
        mTransform = null;
    }
}
