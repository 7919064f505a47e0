namespace Kelm.Game;

/// <summary>The bar of a boss.</summary>
public sealed class BattleHUDBossItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    protected override BattleHUDSlider HealthBar => ((ScriptBattleHUDBossItem)mScript).healthImage;
}
