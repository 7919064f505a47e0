/*
 * Wraps an inner sequence that holds the typing and, if asked, the swelling. Playing, completing
 * and releasing are passed on to it, and its own completion completes this action. With no label
 * there is no sequence, so playing does nothing.
 */
namespace Kelm.Game;

/// <summary>Types one text over another, and can swell the label once while it does.</summary>
public sealed class ActStringChange : Act
{
    private const string Missing = "text is null";
    private const float SwollenScale = 1.5f;

    private ActSequence? mActSequence;

    public ActStringChange(Text? text, string start, string end, float duration, bool isScale)
    {
        if (text == null)
        {
            EngineLog.Error(Missing);
            return;
        }
        mActSequence = new();
        if (isScale)
        {
            // Two loops of half the duration fill it exactly: for 1 second, the label grows to 1.5
            // times in 0.5 and shrinks back in 0.5.
            mActSequence.Insert(
                0,
                new ActDoScale(text.Transform, 1, SwollenScale, duration / 2).SetLoops(2, LoopType.Yoyo)
            );
        }

        mActSequence.Insert(0, new ActStringRoll(text, start, end, duration));
        mDuration = mActSequence.FullDuration();
    }

    protected override void ActPlay() => mActSequence?.OnComplete(Complete).Play();

    protected override void ActComplete() => mActSequence?.Complete();

    protected override void ActRelease()
    {
        mActSequence?.Release();
        mActSequence = null;
    }

    /// <summary>The typing alone. A release in mid-word leaves the end text.</summary>
    public sealed class ActStringRoll(Text? text, string start, string end, float duration)
        : TweenAct<Text>(text, duration, Ease.Default, Missing, Missing)
    {
        protected override void SetStart(Text target) => target.Value = start;

        protected override Tween CreateTween(Text target) => target.TweenText(end, mDuration);

        protected override void Restore(Text target)
        {
            // Outside playing, the label keeps its text, so a late release cannot overwrite what
            // was written since.
            if (IsPlaying())
            {
                target.Value = end;
            }
        }
    }
}
