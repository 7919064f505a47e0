namespace Kelm.Sdk;

/// <summary>Device and file utilities; most ask the platform's tools object by method name.</summary>
public static class PlatformPluginTools
{
    private const float FullBattery = 100;

    public static INativeObject TXAndroidObject { get; set; } = new DesktopTools();

    /// <summary>The running activity, which an Android host sets and most calls pass first.</summary>
    public static object? currentActivity { get; set; }

    public static void ShowDialog(string title, string message) => WithActivity("showMessageBox", title, message);

    public static long FreeDiskSize() => Convert.ToInt64(TXAndroidObject.Call("getFreeDiskSpace"));

    public static long MemoryUsage() => Convert.ToInt64(WithActivity("getMemorySize"));

    public static long MemoryAvailable() => Convert.ToInt64(WithActivity("getMemoryAvailable"));

    public static void CopyToClipboard(string text) => WithActivity("copyToClipboard", text);

    public static string? PasteFromClipboard() => WithActivity("pasteFromClipboard") as string;

    public static void TryHideStatusBar(bool hidden) { }

    public static bool IsNotchScreen() => WithActivity("hasNotchInScreen") is true;

    public static string MD5(string str) => Utils.GetTextMD5(str);

    public static void SystemShare(string text, string url, byte[]? image) =>
        WithActivity(
            "shareBySystem",
            SdkJson.Write(new ValueMap { ["text"] = text, ["url"] = url }),
            image,
            image?.Length ?? 0
        );

    public static void Restart() => WithActivity("restartApp");

    public static bool AssetFileExist(string srcPath) => WithActivity("checkAssetsFileExist", srcPath) is true;

    public static int GetNetState() => Convert.ToInt32(WithActivity("getNetState"));

    public static bool CheckAppExist(string packageName) => WithActivity("appIsInstall", packageName) is true;

    public static string GetPhoneIdentifier(bool readImei) => ToolPlugin.GetDeviceId();

    public static int GetOffsetSafeArea() => Convert.ToInt32(WithActivity("getOffsetSafeArea"));

    public static long GetElapsedRealtime() => Convert.ToInt64(TXAndroidObject.Call("getElapsedRealtime"));

    public static int GetIOSDeviceGeneration() => 0;

    /// <summary>From 0 to 100. The platform's answer ends with a unit sign.</summary>
    public static float GetBatteryLevel() =>
        TXAndroidObject.Call("getBatteryLevel") is string { Length: > 0 } answer
        && float.TryParse(answer[..^1], out var level)
            ? level
            : FullBattery;

    public static string? GetCPUInfo() =>
        TXAndroidObject.Call("getCpuInfo") switch
        {
            string text when text.StartsWith(' ') => text[1..],
            var answer => answer as string,
        };

    /// <returns>Whether the screen has a notch.</returns>
    public static bool StatusBarHidden(bool hidden)
    {
        TryHideStatusBar(hidden);
        return IsNotchScreen();
    }

    public static void CopyAssetsFile(string srcFile, string destFile)
    {
        if (srcFile != "" && destFile != "")
        {
            WithActivity("copyAssetsFile", srcFile, destFile);
        }
    }

    public static bool CopyFile(string srcPath, string destFile)
    {
        try
        {
            new FileInfo(destFile).Directory?.Create();
            File.Copy(srcPath, destFile, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(error.Message);
            return false;
        }
    }

    private static object? WithActivity(string method, params object?[] arguments) =>
        TXAndroidObject.Call(method, [currentActivity, .. arguments]);
}
