namespace Kelm.Sdk;

/// <summary>Hands every unhandled exception and every logged error to the native SDK as a crash record.</summary>
public static class TXCrashlyticsWrapper
{
    private static bool m_initialized;

    public static void RegistExceptionHandler()
    {
        if (m_initialized)
        {
            return;
        }

        AppDomain.CurrentDomain.UnhandledException += HandleException;
        EngineLog.ErrorLogged += OnErrorLogged;
        m_initialized = true;
        TXLog.Log($"Crash reporting exception handler registered, engine version {Application.Version}");
    }

    public static void HandleException(object sender, UnhandledExceptionEventArgs eventArgs)
    {
        if (eventArgs.ExceptionObject is Exception exception)
        {
            LogException(TXCrashlyticsException.FromException(exception));
        }
    }

    public static void HandleLog(string message, string? stackTrace, EngineLogLevel type)
    {
        if (type != EngineLogLevel.Error)
        {
            return;
        }

        if (string.IsNullOrEmpty(stackTrace))
        {
            stackTrace = $"{type} >> {Time.LocalNow} \n {message} \n {Environment.StackTrace} \n";
        }

        var (name, reason) = GetMessageParts(message);
        LogException(new(name, reason, stackTrace));
    }

    public static (string Name, string Reason) GetMessageParts(string message) =>
        message.Split(':', 2, StringSplitOptions.TrimEntries) is [var name, var reason] && !name.Contains(' ')
            ? (name, reason)
            : ("Exception", message);

    public static void LogException(TXCrashlyticsException record) => RecordCustomException(record);

    public static void RecordCustomException(TXCrashlyticsException record) =>
        TXInternal.RecordException(record.Name, record.Message, SdkJson.Write(record.ParsedStackTrace));

    // The battle thread logs too, and the bridge belongs to the main thread.
    private static void OnErrorLogged(string message)
    {
        var stackTrace = Environment.StackTrace;
        MainLoopContext.Instance.Post(() => HandleLog(message, stackTrace, EngineLogLevel.Error));
    }
}
