/*
 * Puts the slider at its start value, then tweens it to the end; a release leaves the value where
 * it stands.
 */
namespace Kelm.Game;

/// <summary>Moves a slider between two values.</summary>
public sealed class ActSliderIncrease(Slider? slider, float start, float end, float duration)
    : TweenAct<Slider>(slider, duration, Ease.Default, "slider is null", "mSlider is null")
{
    protected override void SetStart(Slider target) => target.Value = start;

    protected override Tween CreateTween(Slider target) => target.TweenValue(end, mDuration);
}
