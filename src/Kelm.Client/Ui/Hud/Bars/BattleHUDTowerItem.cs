namespace Kelm.Game;

/// <summary>The bar of a summoned tower.</summary>
/// <param name="liveTime">Milliseconds; 0 for one that stays.</param>
public sealed class BattleHUDTowerItem(BattleHUDSetup setup, int liveTime) : BattleHUDNpcItem(setup)
{
    private readonly int mInitLiveTimeStamp = Mirror.BattleTime;

    public override void Update(bool isCameraPosChange)
    {
        base.Update(isCameraPosChange);
        if (IsBound)
            ((ScriptBattleHUDTowerItem)mScript).liveTimeSlider.Value =
                1 - HudUtils.Fraction(Mirror.BattleTime - mInitLiveTimeStamp, liveTime);
    }
}
