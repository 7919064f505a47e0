/*
 * Tweens a private colour through a getter and a setter; the start colour replaces the
 * constructor's when the action initialises.
 */
namespace Kelm.Game;

/// <summary>An example that tweens a colour.</summary>
public sealed class Act2(Color color, Color start, Color end, float duration) : ExampleAct(duration)
{
    private Color mColor = color;

    protected override void ActInit() => mColor = start;

    protected override Tween CreateTween() => Tweens.To(() => mColor, shade => mColor = shade, end, mDuration);
}
