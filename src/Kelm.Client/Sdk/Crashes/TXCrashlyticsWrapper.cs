using System.Collections.Concurrent;

namespace Kelm.Sdk;

/// <summary>
/// Hands every unhandled exception and logged errors to the native SDK as crash records. Of each kind of logged error
/// only the first few are recorded with their stack; the rest are counted, and the count is recorded as it grows
/// tenfold, so that a flood of one error costs the thread that logs it a lookup.
/// </summary>
public static class TXCrashlyticsWrapper
{
    /// <summary>How many errors of one kind are recorded with their stack.</summary>
    public const int RecordsPerKind = 5;

    // Beyond this many kinds, every new kind is counted as one: a message that differs each time by more than its
    // numbers must not grow the table without bound.
    private const int MaxKinds = 256;
    private const string OtherKind = "Other errors";

    private static readonly ConcurrentDictionary<string, int> sCounts = new();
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

    /// <summary>How many errors of the message's kind were logged since the counts were last cleared.</summary>
    public static int CountOf(string message) => sCounts.GetValueOrDefault(LineKind.Of(message));

    /// <summary>Forgets the counts, so that a new run of the game records its own first errors.</summary>
    public static void ClearCounts() => sCounts.Clear();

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
        var kind = LineKind.Of(message);
        if (!sCounts.ContainsKey(kind) && sCounts.Count >= MaxKinds)
        {
            kind = OtherKind;
        }

        var count = sCounts.AddOrUpdate(kind, 1, static (_, count) => count + 1);
        if (count <= RecordsPerKind)
        {
            var stackTrace = Environment.StackTrace;
            MainLoopContext.Instance.Post(() => HandleLog(message, stackTrace, EngineLogLevel.Error));
        }
        else if (LineKind.IsPowerOfTen(count))
        {
            var (name, reason) = GetMessageParts(kind);
            var repeated = new TXCrashlyticsException(name, $"{reason} (logged {count} times)", null);
            MainLoopContext.Instance.Post(() => LogException(repeated));
        }
    }
}
