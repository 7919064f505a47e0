namespace Kelm.Game;

/// <summary>What the tutorial's screens share: they lie over another screen, and move on when a clip has ended.</summary>
public abstract class GuideView<TScript> : ViewBase<TScript>
    where TScript : ScriptViewBase
{
    private Tween? mWait;
    private int? mPendingId;

    protected GuideView() => (mMoldType, mSecondViewBGType) = (EViewMoldType.Second, ESecondViewBGType.None);

    /// <summary>Shows another row on the open screen, and opens the screen with it otherwise.</summary>
    protected void UpdatesOn(EEventType update, EEventType create, Action<int> show) => Always(update, e =>
        {
            mPendingId = null;
            if (!IsShowing())
            {
                EventMgr.Instance.Dispatch(create, e.int1);
            }
            else if (IsResLoadFinish())
            {
                show(e.int1);
            }
            else
            {
                mPendingId = e.int1;
            }
        });

    /// <summary>The row to open with: an update that came while the template was loading outdates the create event.</summary>
    protected int TakeOpeningId(CoreEvent e)
    {
        var id = mPendingId ?? e.int1;
        mPendingId = null;
        return id;
    }

    /// <summary>Plays a clip from its start and goes on at its end, at once if it is missing.</summary>
    protected void Play(Animator animator, string clip, Action then)
    {
        animator.Play(clip);
        After(animator.GetState(clip)?.Clip.Length ?? 0, then);
    }

    /// <summary>A screen waits for one thing at a time: this replaces the wait before, as does closing.</summary>
    protected void After(float seconds, Action then)
    {
        mWait?.Kill();
        mWait = Tweens.DelayedCall(seconds, then);
    }

    protected override void OnClosePostData() => mWait?.Kill();
}
