/*
 * Holds the close button, the parents under which each side's rows are created, and both base
 * health texts.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleStatistics"/>.</summary>
public sealed class ScriptBattleStatistics : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform ownTeamContent;
    public required RectTransform enemyTeamContent;
    public required Text textOwnTeamBaseHealth;
    public required Text textEnemyTeamBaseHealth;
}
