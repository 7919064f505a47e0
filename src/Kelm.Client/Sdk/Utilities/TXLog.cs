namespace Kelm.Sdk;

/// <summary>The SDK's log lines. They are never errors, since an error would be reported as a crash.</summary>
public static class TXLog
{
    public static void Log(object? message) => EngineLog.Info($"<TXSDK:Kelm> {message}");
}
