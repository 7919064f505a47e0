/*
 * Shows a two-line description or a title, chosen by the number in the event that creates the
 * view. OnCreateData stores that choice in mTipsType, and the opening, closing and zoom steps all
 * branch on it, so it must be set before they run. A zoom event affects titles alone and ends in
 * ScaleTipText2Top, whose tweens run on content1 until they finish or OnCloseData kills them.
 */
using static Kelm.Game.EGuideStageTipsType;

namespace Kelm.Game;

/// <summary>Announces a stage of the tutorial's battle. A title can shrink to the top of the screen and stay there.</summary>
public sealed class ViewGuideStageTips : GuideView<ScriptGuideStageTips>
{
    private const float TopMargin = 39;

    private EGuideStageTipsType mTipsType;

    private bool IsDescription => mTipsType is GuardStarDes or InvadeDes;

    public override void OnInstall()
    {
        (mLayerType, mAsyncLoadEnable) = (EViewLayerType.High, false);
        OpensOn(EEventType.CreateGuideStageTips, EEventType.CloseGuideStageTips);
        Shows(EEventType.ZoomGuideStageTips, OnZoom);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // The cast checks nothing: a number outside the enum hides both title and lines, as None
        // does.
        mTipsType = (EGuideStageTipsType)e.int1;
        UIUtils.SetActive(mScript.content1, mTipsType is GuardSelfStar or InvadeEnemy);
        UIUtils.SetActive(mScript.animTextGuard, mTipsType == GuardSelfStar);
        UIUtils.SetActive(mScript.animTextInvade, mTipsType == InvadeEnemy);
        (mScript.content1.LocalScale, mScript.content1.AnchoredPosition) = (Vector3.One, new(0, mScript.StartPosY));

        UIUtils.SetActive(mScript.content2, IsDescription);
        // Titles load the invade texts too, but content2 is hidden for them.
        var isGuard = mTipsType == GuardStarDes;
        mScript.textDes1.Value = LanMgr.Instance.GetText(
            isGuard ? "guide_guard_self_star_tips" : "guide_invade_enemy_tips"
        );
        mScript.textDes2.Value = LanMgr.Instance.GetText(
            isGuard ? "guide_guard_self_star_tips2" : "guide_invade_enemy_tips2"
        );
    }

    protected override void OnOpenAnimation()
    {
        if (IsDescription)
        {
            Play(mScript.animOpenAndClose, "guide_stage_tips_content2_in", OnOpenAnimationFinish);
        }
        else if (mTipsType == GuardSelfStar)
        {
            Play(mScript.animTextGuard, "guide_stage_tips_content1_guard_in", OnOpenAnimationFinish);
        }
        else if (mTipsType == InvadeEnemy)
        {
            Play(mScript.animTextInvade, "guide_stage_tips_content1_invade_in", OnOpenAnimationFinish);
        }
        else
        {
            // With no clip to wait for, the opening must be reported as finished here.
            OnOpenAnimationFinish();
        }
    }

    protected override void OnCloseData() => Tweens.Kill(mScript.content1);

    protected override void OnCloseAnimation()
    {
        if (IsDescription)
        {
            Play(mScript.animOpenAndClose, "guide_stage_tips_content2_out", OnCloseAnimationFinish);
        }
        else
        {
            OnCloseAnimationFinish();
        }
    }

    private void OnZoom(CoreEvent e)
    {
        if (mTipsType == InvadeEnemy)
        {
            ScaleTipText2Top();
        }
        else if (mTipsType == GuardSelfStar)
        {
            // The shrink starts when this clip ends, whereas the invade title shrinks at once.
            Play(mScript.animTextGuard, "guide_stage_tips_content1_guard_out", ScaleTipText2Top);
            // The zoom has replaced the wait that would have ended an opening.
            OnOpenAnimationFinish();
        }
    }

    private void ScaleTipText2Top()
    {
        var title = mScript.content1;
        // With a screen height of 1920 and a title 200 high at scale 0.5, the target is (1920 -
        // 100) / 2 - 39 = 871. For a title anchored and pivoted at the centre, that leaves 39
        // between its top edge and the screen's.
        title.TweenAnchoredY(
            (mScript.Rect.Rect.Height - title.Rect.Height * mScript.ZoomScale) / 2 - TopMargin,
            mScript.ZoomTime
        );
        title.TweenScale(mScript.ZoomScale, mScript.ZoomTime);
    }
}
