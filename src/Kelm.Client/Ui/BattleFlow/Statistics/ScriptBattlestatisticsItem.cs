/*
 * Holds the widgets of one row, where each side has a background and a frame that are switched
 * together: self with green, teamer with blue, enemy with red.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="BattleStatisticsItem"/>.</summary>
public sealed class ScriptBattlestatisticsItem : ScriptBase
{
    public required Image imgSelfBg;
    public required Image imgTeamerBg;
    public required Image imgEnemyBg;
    public required Image imgGreenFrame;
    public required Image imgBlueFrame;
    public required Image imgRedFrame;
    public required Image imgHeroIcon;
    public required Text textLevel;
    public required Text textPlayerName;
    public required Text textKillNum;
    public required Text textDeadNum;
    public required Text textAssistNum;
    public required Text textCrystalNum;
    public required Image imgDeadBg;
    /// <summary>
    /// Also read back, to skip writing an unchanged number.
    /// </summary>
    public required Text textDeadTime;
}
