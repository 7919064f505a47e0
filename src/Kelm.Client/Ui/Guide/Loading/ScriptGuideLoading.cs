/*
 * Holds the loading screen's progress image, its tip's title and text, and the percentage label.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideLoading"/>.</summary>
public sealed class ScriptGuideLoading : ScriptViewBase
{
    public required Image slider;
    public required Text textTipTitel;
    public required Text textTip;
    public required Text textLoadingNum;
}
