namespace Kelm.Sdk;

/// <summary>The questions about a device that the engine does not answer.</summary>
public interface BaseInterface
{
    bool IsBatteryCharging();

    /// <summary>From 0 to 1.</summary>
    float GetBatteryLevelPercent();
    void SetDeviceVibrate();
    string GetIDFA();
    string GetChannel();
    string GetDeviceProducer();

    /// <summary>The left, right, top and bottom insets.</summary>
    int[] GetNotchSize();
    int GetNotchHeight();
}
