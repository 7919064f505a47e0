/*
 * Holds the controls that RankGradeItem fills for one grade.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="RankGradeItem"/>.</summary>
public sealed class ScriptRankGradeItem : ScriptBase
{
    public required Image imageRankGradeIcon;
    public required Text textRankGradeName;
    public required RectTransform rectMap;
    public required ScrollTurnPage scrollTurnPageMap;
    public required RectTransform rectMapParent;
    public required RectTransform rectAward;
    public required RectTransform rectAwardParent;
    public required Button btnMap;
    public required RectTransform rectHandle;
    /// <summary>
    /// Dots for the pages other than the open one, which rectHandleCur marks by its place among its
    /// siblings.
    /// </summary>
    public required List<SceneObject> handle;
    public required RectTransform rectHandleCur;
}
