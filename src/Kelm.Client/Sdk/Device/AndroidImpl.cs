namespace Kelm.Sdk;

/// <summary>Asks the Android helper object.</summary>
public sealed class AndroidImpl(INativeObject AndroidPluginUtils) : BaseInterface
{
    public bool IsBatteryCharging() => AndroidPluginUtils.Call("getBatteryChargingState") is true;

    public float GetBatteryLevelPercent() => Convert.ToSingle(AndroidPluginUtils.Call("getBatteryLevelPercent"));

    public void SetDeviceVibrate() => AndroidPluginUtils.Call("setAndroidVibrate");

    public string GetIDFA() => "";

    public string GetChannel() => "Google";

    public string GetDeviceProducer() => $"{AndroidPluginUtils.Call("getDeviceProducer")}";

    public int[] GetNotchSize() => AndroidPluginUtils.Call("getNotchSize") as int[] ?? [];

    public int GetNotchHeight() => Convert.ToInt32(AndroidPluginUtils.Call("getNotchHeight"));
}
