namespace Kelm.Game;

/// <summary>The bar of a boss.</summary>
public sealed class BattleHUDBossItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    // The boss's round picture on the left, which stands out of the bar above and below, and the bar: a banner or another
    // bar kept clear of the bar alone would touch the picture.
    public override HudStackBox? StackBox => new HudStackBox(-168, 124, -2, 54);

    protected override BattleHUDSlider HealthBar => ((ScriptBattleHUDBossItem)mScript).healthImage;
}
