/*
 * Shows a tip for StayTime seconds, then lifts it to GoneHeight while it fades, and at the end
 * passes it to the callback given to Init. The float can start in three ways: the stay timer, a
 * tap on the button, or a call of OnStartDisappear from outside. The stay timer and the float are
 * separate tweens, and OnRelease kills both.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A tip that stays for a while and then floats away. A tap leads to the team's chat.</summary>
public sealed class TeamChatInfoTipsItem : ItemBase<ScriptTeamChatInfoTipsItem>
{
    private const float GoneHeight = 200;

    private Action<TeamChatInfoTipsItem>? mDisappearCallBack;
    private Tween? mSequence;
    private Tween? mTweener;
    private bool mIsStay;

    public void Init(Action<TeamChatInfoTipsItem> disappearCallBack)
    {
        (mDisappearCallBack, mIsStay) = (disappearCallBack, true);
        (mScript.Rect.AnchoredPosition, mScript.fade.Alpha) = (Vector2.Zero, 1);
        mSequence = Tweens.DelayedCall(mScript.StayTime, OnFinishStay);
    }

    public void OnStartDisappear()
    {
        if (!mIsStay)
        {
            return;
        }

        mTweener?.Kill();
        mTweener = Tweens
            .Sequence()
            .Append(mScript.Rect.TweenAnchoredY(GoneHeight, mScript.DisappearTime))
            .Insert(0, mScript.fade.TweenAlpha(0, mScript.DisappearTime))
            .OnComplete(() => mDisappearCallBack?.Invoke(this));
    }

    protected override void OnBind() => Listen(mScript.btnOpenTeamChat, OnClickOpenTeamChat);

    protected override void OnRelease()
    {
        mSequence?.Kill();
        mTweener?.Kill();
    }

    private void OnFinishStay()
    {
        mSequence?.Kill();
        OnStartDisappear();
        // Cleared only after OnStartDisappear, which returns at once when it is false; from here
        // on, further calls cannot restart the float.
        mIsStay = false;
    }

    private void OnClickOpenTeamChat()
    {
        OnFinishStay();
        ViewChat.JumpTo(ChatType.Team);
    }
}
