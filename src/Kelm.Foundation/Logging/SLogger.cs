namespace Kelm.Common;

/// <summary>
/// The one logging facade: adds a level prefix and hands the text to replaceable sinks. The main thread and the battle
/// thread both call it, so sinks must accept concurrent calls.
/// </summary>
public static class SLogger
{
    private const string DebugPattern = "<color=green>[debug]{0}</color>";
    private const string InfoPattern = "[info]{0}";
    private const string WarningPattern = "[warning]{0}";
    private const string ErrorPattern = "[error]{0}";

    public delegate void LogDelegate(string content);
    public delegate void LogFormatDelegate(string content, params object?[] args);

    public static LogDelegate? DebugFunc { get; set; }
    public static LogFormatDelegate? DebugFormatFunc { get; set; }
    public static LogDelegate? InfoFunc { get; set; }
    public static LogFormatDelegate? InfoFormatFunc { get; set; }
    public static LogDelegate? WarningFunc { get; set; }
    public static LogFormatDelegate? WarningFormatFunc { get; set; }
    public static LogDelegate? ErrorFunc { get; set; }
    public static LogFormatDelegate? ErrorFormatFunc { get; set; }

    public static void Debug(string content) => Write(DebugFunc, DebugPattern, content);

    public static void DebugFormat(string format, params object?[] args) =>
        Write(DebugFormatFunc, DebugPattern, format, args);

    public static void Info(string content) => Write(InfoFunc, InfoPattern, content);

    public static void InfoFormat(string format, params object?[] param) =>
        Write(InfoFormatFunc, InfoPattern, format, param);

    public static void Warning(string content) => Write(WarningFunc, WarningPattern, content);

    public static void WarningFormat(string format, params object?[] param) =>
        Write(WarningFormatFunc, WarningPattern, format, param);

    public static void Error(string content) => Write(ErrorFunc, ErrorPattern, content);

    public static void ErrorFormat(string format, params object?[] param) =>
        Write(ErrorFormatFunc, ErrorPattern, format, param);

    /// <summary>For format sinks: a format that does not fit its arguments still gives a line with all of them.</summary>
    public static string Compose(string format, params object?[] args)
    {
        try
        {
            return string.Format(format, args);
        }
        catch (FormatException)
        {
            return $"{format} [{string.Join(", ", args)}]";
        }
    }

    private static void Write(LogDelegate? sinks, string pattern, string content)
    {
        foreach (var sink in Delegate.EnumerateInvocationList(sinks))
        {
            Guard(sink, string.Format(pattern, content), static (sink, text) => sink(text));
        }
    }

    private static void Write(LogFormatDelegate? sinks, string pattern, string format, object?[] args)
    {
        foreach (var sink in Delegate.EnumerateInvocationList(sinks))
        {
            Guard((sink, args), string.Format(pattern, format), static (call, text) => call.sink(text, call.args));
        }
    }

    // A failing sink must not break its caller: on the battle thread that would split this client from the others.
    private static void Guard<T>(T sink, string text, Action<T, string> write)
    {
        try
        {
            write(sink, text);
        }
        catch (Exception error)
        {
            // The error output may be the very file that failed, on the same full disk: then the line is lost.
            try
            {
                Console.Error.WriteLine($"A log sink failed on \"{text}\": {error.Message}");
            }
            catch (Exception) { }
        }
    }
}
