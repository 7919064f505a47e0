/*
 * Moves something along a curve by tweening the curve's t to 1 and handing each point to the move
 * callback. Arrival and an early stop both go through Stop, which gives the curve back to the
 * pool.
 */
namespace Kelm.Game;

/// <summary>One accelerating flight along a pooled curve.</summary>
internal sealed class CurveFlight
{
    private readonly QuadraticBezierForCrystal mBezier = RenderPool<QuadraticBezierForCrystal>.Instance.Get();
    private readonly Action mEnd;
    private readonly Tween mTween;

    /// <param name="end">Runs once, when it arrives or is stopped.</param>
    public CurveFlight(Vector2 from, Vector2 to, float seconds, Action<Vector2> move, Action end)
    {
        mEnd = end;
        mBezier.Init(from, to);
        move(from);
        mTween = Tweens
            .To(() => mBezier.t, t => mBezier.t = t, 1, seconds)
            .SetEase(Ease.InCubic)
            .OnUpdate(() => move(mBezier.Next()))
            .OnComplete(Stop);
    }

    public bool IsOver { get; private set; }

    public void Stop()
    {
        if (IsOver)
        {
            return;
        }

        IsOver = true;
        // The tween ends before the curve is returned, or it could go on driving a curve that
        // another flight has taken.
        mTween.Kill();
        RenderPool<QuadraticBezierForCrystal>.Instance.Return(mBezier);
        mEnd();
    }
}
