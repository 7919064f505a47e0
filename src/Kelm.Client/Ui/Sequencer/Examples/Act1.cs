/*
 * Sets a private number to the start value when initialised, whatever it was built with, then
 * tweens it to the end.
 */
namespace Kelm.Game;

/// <summary>An example that tweens a number.</summary>
public sealed class Act1(float value, float start, float end, float duration) : ExampleAct(duration)
{
    private float mFillAmount = value;

    protected override void ActInit() => mFillAmount = start;

    protected override Tween CreateTween() =>
        Tweens.To(() => mFillAmount, amount => mFillAmount = amount, end, mDuration);
}
