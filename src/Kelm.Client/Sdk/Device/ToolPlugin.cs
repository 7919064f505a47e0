namespace Kelm.Sdk;

/// <summary>Battery, vibration, notch, clipboard and device id.</summary>
public static class ToolPlugin
{
    /// <summary>An Android host puts an <see cref="AndroidImpl"/> here.</summary>
    public static BaseInterface Impl { get; set; } = new DefaultImpl();

    public static bool GetBatteryChargingState() => Impl.IsBatteryCharging();

    public static float GetBatteryLevelPercent() => Impl.GetBatteryLevelPercent();

    public static void SetDeviceVibrate() => Impl.SetDeviceVibrate();

    public static string GetIDFA() => Impl.GetIDFA();

    public static string GetChannel() => Impl.GetChannel();

    public static int[] GetNotchSize() => Impl.GetNotchSize();

    public static int GetNotchHeight() => Impl.GetNotchHeight();

    public static string GetDeviceProducer() => Impl.GetDeviceProducer();

    public static void CopyToClipboard(string input) => Application.Clipboard = input;

    public static string GetDeviceId() => Utils.GetTextMD5(Device.Name);
}
