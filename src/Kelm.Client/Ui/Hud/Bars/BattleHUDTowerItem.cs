/*
 * Adds a remaining-lifetime slider to the NPC bar, shown or hidden on binding and drained by each
 * update while bound.
 */
namespace Kelm.Game;

/// <summary>The bar of a summoned tower.</summary>
/// <param name="liveTime">Milliseconds; 0 for one that stays.</param>
public sealed class BattleHUDTowerItem(BattleHUDSetup setup, int liveTime) : BattleHUDNpcItem(setup)
{
    /// <summary>
    /// Taken at construction, not at binding, so a rebound bar keeps its countdown.
    /// </summary>
    private readonly int mInitLiveTimeStamp = Mirror.BattleTime;

    private Slider LiveTimeSlider => ((ScriptBattleHUDTowerItem)mScript).liveTimeSlider;

    public override void Update(bool isCameraPosChange)
    {
        base.Update(isCameraPosChange);
        if (IsBound && liveTime != 0)
        {
            // With liveTime 8000, 2000 elapsed leaves 1 - 0.25 = 0.75.
            LiveTimeSlider.Value = 1 - HudUtils.Fraction(Mirror.BattleTime - mInitLiveTimeStamp, liveTime);
        }
    }

    protected override void OnBind()
    {
        base.OnBind();
        UIUtils.SetActive(LiveTimeSlider, liveTime != 0);
    }
}
