namespace Kelm.Game;

/// <summary>The bar of a boss.</summary>
public sealed class BattleHUDBossItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    // The boss's picture on the left and the bar.
    public override HudStackBox? StackBox => new HudStackBox(-164, 120, 10, 40);

    protected override BattleHUDSlider HealthBar => ((ScriptBattleHUDBossItem)mScript).healthImage;
}
