namespace Kelm.Game;

/// <summary>
/// Actions on a time line. All take their start state when the sequence starts, and it completes by its own clock,
/// whether or not they have.
/// </summary>
public class ActSequence : Act
{
    private readonly List<Act> mActs = [];
    private Tween? mTimer;

    public void Insert(float atPosition, Act? act)
    {
        if (act is null)
        {
            return;
        }

        if (act == this)
        {
            EngineLog.Error($"cannot add the self act :{act}");
        }
        else if (mActs.Contains(act))
        {
            EngineLog.Warning($"cannot add the same act :{act}");
        }
        else
        {
            mActs.Add(act);
            act.SequencedPosition = atPosition;
            mDuration = Math.Max(mDuration, atPosition + act.FullDuration());
        }
    }

    public void Append(Act? act) => Insert(mDuration, act);

    public void InsertCallback(float atPosition, Action? callback) =>
        Insert(atPosition, new Act().OnComplete(callback));

    public void AppendCallback(Action? callback) => InsertCallback(mDuration, callback);

    protected override void ActPlay()
    {
        // A child's callback may release the sequence, which ends its playing.
        for (var i = 0; i < mActs.Count && IsPlaying(); i++)
        {
            mActs[i].Play();
        }

        mTimer?.Kill();
        mTimer = IsPlaying() ? Tweens.DelayedCall(mDuration, Complete) : null;
    }

    protected override void ActComplete() => mActs.ForEach(act => act.Complete());

    protected override void ActRelease()
    {
        mTimer?.Kill();
        mActs.ForEach(act => act.Release());
    }
}
