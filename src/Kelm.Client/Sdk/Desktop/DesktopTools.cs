using System.Runtime.InteropServices;

namespace Kelm.Sdk;

/// <summary>Stands in for the platform's tools object. What a desktop has no counterpart of answers nothing.</summary>
internal sealed class DesktopTools : INativeObject
{
    public object? Call(string method, params object?[] arguments) =>
        (method, arguments) switch
        {
            ("getFreeDiskSpace", _) => new DriveInfo(AppContext.BaseDirectory).AvailableFreeSpace,
            ("getMemorySize", _) => Environment.WorkingSet,
            ("getMemoryAvailable", _) => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes,
            ("copyToClipboard", [_, string text]) => Application.Clipboard = text,
            ("pasteFromClipboard", _) => Application.Clipboard,
            ("checkAssetsFileExist", [_, string file]) => File.Exists(Packaged(file)),
            ("copyAssetsFile", [_, string from, string to]) => PlatformPluginTools.CopyFile(Packaged(from), to),
            ("getNetState", _) => (int)TXNetwork.Reachable(),
            ("getCpuInfo", _) => $"{RuntimeInformation.ProcessArchitecture}",
            ("getElapsedRealtime", _) => Environment.TickCount64,
            _ => null,
        };

    private static string Packaged(string file) => Path.Join(Application.PackagedDataPath, file);
}
