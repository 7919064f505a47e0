namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideRuleDes"/>.</summary>
public sealed class ScriptGuideRuleDes : ScriptViewBase
{
    public required RectTransform rectContent;
    public required Button btnClose;

    /// <summary>In the order of <see cref="EGuideRuleType"/>, each with its own texts.</summary>
    public required List<RectTransform> pages;
    public required Animator figureAnim;
    public required Animator animDetailInfo;
    public required ClipPlayer animTitleFlash;
    public required Animator animCloseBtn;
}
