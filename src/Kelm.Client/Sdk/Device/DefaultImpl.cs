namespace Kelm.Sdk;

/// <summary>The answers of a device on mains power with a plain screen.</summary>
public sealed class DefaultImpl : BaseInterface
{
    public bool IsBatteryCharging() => true;

    public float GetBatteryLevelPercent() => 1;

    public void SetDeviceVibrate() { }

    public string GetIDFA() => "";

    public string GetChannel() => "DEV";

    public string GetDeviceProducer() => "default";

    public int[] GetNotchSize() => new int[4];

    public int GetNotchHeight() => 0;
}
