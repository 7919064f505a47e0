/*
 * Writes the developer's switches and typed numbers into the static settings of BattleConst, and
 * the resolution rate into QualityMgr. Text that does not parse leaves the setting as it was.
 */
using Kelm.Battle;

namespace Kelm.Game;

/// <summary>The developers' performance switches. It hears no event, so players cannot open it.</summary>
public sealed class ViewDebugPerf : ViewBase<ScriptDebugPerf>
{
    private const float MillisecondsPerSecond = 1000;
    private const float Percent = 100;

    public override void OnInstall() { }

    public void OnDisablePreview(bool isOn) => BattleConst.DisablePreview = isOn;

    public void OnEnableNetSimulator(bool isOn) => BattleConst.UseNetDelaySimulator = isOn;

    public void OnMinNetDelayChange(string text) => Read(text, MillisecondsPerSecond, ref BattleConst.NetDelayMin);

    public void OnMaxNetDelayChange(string text) => Read(text, MillisecondsPerSecond, ref BattleConst.NetDelayMax);

    public void OnNetDelayRateChange(string text) => Read(text, Percent, ref BattleConst.NetDelayRate);

    public void OnClieckResolutionSet()
    {
        // The rate is a fraction, with 0 and 1 both accepted; anything outside is ignored.
        if (float.TryParse(mScript.resolutionRate.Value, out var rate) && rate is >= 0 and <= 1)
        {
            QualityMgr.Instance.SetResolution(rate);
        }
    }

    /// <summary>
    /// Takes whole numbers only and scales them down: 150 with a divisor of 1000 stores 0.15, and 5
    /// with 100 stores 0.05.
    /// </summary>
    private static void Read(string text, float divisor, ref float setting)
    {
        if (int.TryParse(text, out var number))
        {
            setting = number / divisor;
        }
    }
}
