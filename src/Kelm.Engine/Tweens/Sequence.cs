namespace Kelm.Engine;

/// <summary>A time line of tweens, pauses and callbacks. An empty one serves as a timer.</summary>
public sealed class Sequence : Tween
{
    private const float BeforeStart = -1;

    private readonly List<Entry> mEntries = [];
    private float mLength;
    private float mLead;
    private float mPosition = BeforeStart;

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>The length of one loop, the delay included: a sequence waits again in every loop.</summary>
    public override float Duration => mLead + mLength;

    public Sequence Append(Tween tween) => Insert(mLength, tween);

    /// <summary>Lays a tween at a time; its delay and loops must be set already.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (tween == this || tween.Owner is not null || !tween.IsActive)
        {
            return this;
        }

        tween.Owner = this;
        if (tween.Loops < 0)
        {
            tween.Loops = 1;
        }

        var start = time + tween.Delay;
        if (tween is not Sequence)
        {
            tween.Postpone(start);
        }

        return Add(new Entry(start, start + (float)tween.TotalDuration, tween, null));
    }

    public Sequence AppendInterval(float seconds)
    {
        mLength += seconds > 0 ? seconds : 0;
        return this;
    }

    public Sequence AppendCallback(Action? callback) => InsertCallback(mLength, callback);

    public Sequence InsertCallback(float time, Action? callback) => Add(new Entry(time, time, null, callback));

    internal override void Postpone(float seconds) => mLead = seconds;

    /// <summary>
    /// Whether one of its tweens, or of the sequences within it, is playing on the target now. A sequence made since the
    /// last update stands at its start, as the target, set up for it, already shows.
    /// </summary>
    internal bool IsPlayingOn(object target)
    {
        var now = mPosition == BeforeStart ? -mLead : mPosition;
        return mEntries.Exists(entry =>
            entry.Tween is { } tween
            && now >= entry.Start
            && now < entry.End
            && (target.Equals(tween.Target) || tween is Sequence inner && inner.IsPlayingOn(target))
        );
    }

    private protected override void Show(float position, bool silent)
    {
        var from = mPosition;
        var to = position >= Duration ? mLength : Duration * Ease.Evaluate(position / Duration) - mLead;
        mPosition = to;
        if (to >= from)
        {
            PlayForward(from, to, silent);
        }
        else
        {
            PlayBackward(from, to);
        }
    }

    private protected override void Rewind()
    {
        mPosition = BeforeStart;
        for (var i = mEntries.Count - 1; i >= 0; i--)
        {
            mEntries[i].Tween?.Reset();
        }
    }

    private Sequence Add(Entry entry)
    {
        mEntries.Insert(mEntries.FindLastIndex(other => other.Start <= entry.Start) + 1, entry);
        mLength = Math.Max(mLength, entry.End);
        return this;
    }

    private void PlayForward(float from, float to, bool silent)
    {
        for (var i = 0; i < mEntries.Count && mEntries[i].Start <= to && IsRunning; i++)
        {
            var (start, end, tween, callback) = mEntries[i];
            if (end <= from)
            {
                continue;
            }

            if (tween is not null)
            {
                tween.Seek(to >= end ? tween.TotalDuration : to - start, silent);
            }
            else if (!silent)
            {
                EngineLog.Guard(callback);
            }
        }
    }

    private void PlayBackward(float from, float to)
    {
        for (var i = mEntries.Count - 1; i >= 0; i--)
        {
            if (mEntries[i] is { Tween.HasStarted: true } entry && entry.Start <= from && entry.End > to)
            {
                entry.Tween.Seek(Math.Max(to - entry.Start, 0), silent: true);
            }
        }
    }

    private readonly record struct Entry(float Start, float End, Tween? Tween, Action? Callback);
}
