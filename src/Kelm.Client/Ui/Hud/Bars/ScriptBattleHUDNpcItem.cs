namespace Kelm.Game;

/// <summary>An NPC's health, in the colour of either side.</summary>
public class ScriptBattleHUDNpcItem : ScriptBattleHUDItem
{
    public required BattleHUDSlider teamerImageHealth;
    public required BattleHUDSlider enemyImageHealth;
}
