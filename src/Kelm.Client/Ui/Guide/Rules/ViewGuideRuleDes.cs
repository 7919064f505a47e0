namespace Kelm.Game;

/// <summary>An illustrated page on one rule of the game, presented by the guide.</summary>
public sealed class ViewGuideRuleDes : GuideView<ScriptGuideRuleDes>
{
    public override void OnInstall()
    {
        mSecondViewBGType = ESecondViewBGType.Black;
        OpensOn(EEventType.CreateGuideRuleDes, EEventType.CloseGuideRuleDes);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        // A landscape battle is lower than the page.
        mScript.rectContent.LocalScale =
            Vector3.One * Math.Min(1, mScript.Rect.Rect.Height / mScript.rectContent.Rect.Height);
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

    protected override void OnCloseAnimation()
    {
        mScript.animDetailInfo.Play("guide_rule_des_infor_out");
        mScript.animCloseBtn.Play("guide_rule_des_close");
        UIUtils.SetActive(mScript.animTitleFlash, false);
        Play(mScript.figureAnim, "out", OnCloseAnimationFinish);
    }
}
