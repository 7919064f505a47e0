namespace Kelm.Game;

/// <summary>A ghost's health and a player's name.</summary>
public sealed class ScripBattleHUDBossGhostItem : ScriptBattleHUDNpcItem
{
    public required Text triggerName;
    public Color TeamerNameColor;
    public Color EnemyNameColor;
}
