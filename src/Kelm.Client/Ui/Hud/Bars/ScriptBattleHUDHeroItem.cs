/*
 * Holds the widgets and name colours of a hero's bar as plain fields, with no logic of its own.
 */
namespace Kelm.Game;

/// <summary>A hero's name, level, health and gathering progress.</summary>
public sealed class ScriptBattleHUDHeroItem : ScriptBattleHUDItem
{
    /// <summary>
    /// DrawHealth fills just the one slider that the item's HealthBar returns.
    /// </summary>
    public required BattleHUDSlider imageGreenHealth;
    public required BattleHUDSlider imageBlueHealth;
    public required BattleHUDSlider imageRedHealth;
    public required Text textLevel;
    public required Text playerName;
    public required Image expImage;
    public required Slider sliderGather;
    public Color SelfNameColor;
    public Color TeamerNameColor;
    public Color EnemyNameColor;
}
