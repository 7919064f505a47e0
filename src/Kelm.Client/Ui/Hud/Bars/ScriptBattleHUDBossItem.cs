namespace Kelm.Game;

/// <summary>A boss's health, which belongs to neither side.</summary>
public sealed class ScriptBattleHUDBossItem : ScriptBattleHUDItem
{
    public required BattleHUDSlider healthImage;
}
