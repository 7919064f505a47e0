namespace Kelm.Game;

/// <summary>A summoned tower's health and the time that it has left.</summary>
public sealed class ScriptBattleHUDTowerItem : ScriptBattleHUDNpcItem
{
    public required Slider liveTimeSlider;
}
