/*
 * Passive holder of the rank grade map screen's controls, which must be set on construction.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewRankGradeMap"/>.</summary>
public sealed class ScriptRankGradeMap : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectContent;
    public required Image imageRankGradeIcon;
    public required Text textRankGradeName;
}
