/*
 * Holds the two teams' parent rects and the image for the level's picture.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleLoading"/>.</summary>
public sealed class ScriptBattleLoading : ScriptViewBase
{
    public required RectTransform ownTeamRect;
    public required RectTransform enemyTeamRect;
    public required Image imgLevelSimplePic;
}
