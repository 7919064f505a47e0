/*
 * Holds the controls that ViewRankGrade sizes, moves and listens to, plus the scroll time.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewRankGrade"/>.</summary>
public sealed class ScriptRankGrade : ScriptViewBase
{
    public required Button btnClose;
    public required ScrollRect scrollRect;
    /// <summary>
    /// The visible window; its height decides how far the road scrolls and which shortcut buttons
    /// show.
    /// </summary>
    public required RectTransform rectScrollRectView;
    public required RectTransform rectScrollContent;
    public required RectTransform imageSliderBgRankScore;

    /// <summary>Reaches up to the player's best points.</summary>
    public required RectTransform rectSliderRankScore;

    /// <summary>Reaches up to the current points.</summary>
    public required RectTransform sliderRankScore;
    public required RectTransform rectCurRankScore;
    public required Text textCurRankScore;
    public required RectTransform rectRankSliderLineParent;
    public required RectTransform rectRankScrollParent;
    /// <summary>
    /// Each up and down pair leads to one height; which of the two shows depends on whether that
    /// height lies above or below the window.
    /// </summary>
    public required Button btnUpQuickCurRankExp;
    public required Button btnDownQuickCurRankExp;
    public required Button btnUpNextAward;
    public required Button btnDownNextAward;
    public required RectTransform rectBg;
    public required RectTransform rectWnd;
    public required RectTransform rectBottom;
    /// <summary>
    /// Passed as the duration of the tween in ScrollToPosY.
    /// </summary>
    public float ScrollTargetSecond = 0.8f;
}
