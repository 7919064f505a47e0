namespace Kelm.Game;

/// <summary>An illustrated page on one rule of the game, presented by the guide.</summary>
public sealed class ViewGuideRuleDes : GuideView<ScriptGuideRuleDes>
{
    // Beside the page on a wide screen, where under it the whole would have to shrink below readable texts.
    private static readonly Vector2 WidePagePlace = new(-300, 0);
    private static readonly Vector2 WideFigurePlace = new(440, 120);
    private static readonly Vector2 WideClosePlace = new(440, -300);

    /// <summary>The page's height, and a margin, which is all that a wide screen must hold.</summary>
    private const float WideHeight = 1160;

    private (Vector2 Page, Vector2 Figure, Vector2 Close) mTallPlaces;

    // The close button's leave plays while the page is still open, so that the guide cannot open another page over it.
    private bool mIsLeaving;

    private RectTransform Page => (RectTransform)mScript.animDetailInfo.Transform;
    private RectTransform Figure => (RectTransform)mScript.figureAnim.Transform;
    private RectTransform Close => (RectTransform)mScript.animCloseBtn.Transform;

    public override void OnInstall()
    {
        mSecondViewBGType = ESecondViewBGType.Black;
        OpensOn(EEventType.CreateGuideRuleDes, EEventType.CloseGuideRuleDes);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClickClose);
        mTallPlaces = (Page.AnchoredPosition, Figure.AnchoredPosition, Close.AnchoredPosition);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mIsLeaving = false;
        // A landscape battle is lower than the page: the coach and the close button move beside it.
        var area = mScript.Rect.Rect;
        var isWide = area.Width > area.Height;
        (Page.AnchoredPosition, Figure.AnchoredPosition, Close.AnchoredPosition) = isWide
            ? (WidePagePlace, WideFigurePlace, WideClosePlace)
            : mTallPlaces;
        var height = isWide ? WideHeight : mScript.rectContent.Rect.Height;
        mScript.rectContent.LocalScale = Vector3.One * Math.Min(1, area.Height / height);
        foreach (var (index, page) in mScript.pages.Index())
        {
            UIUtils.SetActive(page, EGuideRuleType.AttackCircle + index == (EGuideRuleType)e.int1);
        }
    }

    protected override void OnOpenAnimation()
    {
        mScript.animCloseBtn.Play("guide_rule_des_close_idle");
        mScript.animDetailInfo.Play("guide_rule_des_infor_in");
        Play(mScript.figureAnim, "in", () =>
        {
            mScript.figureAnim.Play("idle");
            UIUtils.SetActive(mScript.animTitleFlash, true);
            mScript.animTitleFlash.Play("guide_sg_mask");
            OnOpenAnimationFinish();
        });
    }

    // Any other close, by the background or from outside, leaves the same way, or waits for the leave under way.
    protected override void OnCloseAnimation()
    {
        if (!mIsLeaving)
        {
            OnClickClose();
        }
    }

    private void OnClickClose()
    {
        if (mIsLeaving)
        {
            return;
        }

        mIsLeaving = true;
        mScript.animDetailInfo.Play("guide_rule_des_infor_out");
        mScript.animCloseBtn.Play("guide_rule_des_close");
        UIUtils.SetActive(mScript.animTitleFlash, false);
        Play(mScript.figureAnim, "out", () =>
        {
            OnClose();
            mIsLeaving = false;
            OnCloseAnimationFinish();
        });
    }
}
