/*
 * Parses the trace once, on construction, into the frames that TXCrashlyticsWrapper sends; a null
 * trace is read as empty text.
 */
namespace Kelm.Sdk;

/// <summary>One crash record: a name, a reason and stack frames.</summary>
public sealed class TXCrashlyticsException(string name, string message, string? stackTrace) : Exception(message)
{
    public string Name => name;
    public string CustomStackTrace { get; } = stackTrace ?? "";
    public Dictionary<string, string>[] ParsedStackTrace { get; } =
        TXCrashlyticsStackTraceParser.ParseStackTraceString(stackTrace ?? "");

    /// <summary>
    /// An existing record is returned as it is, keeping its own name and frames.
    /// </summary>
    public static TXCrashlyticsException FromException(Exception e) =>
        e as TXCrashlyticsException ?? new(e.GetType().Name, e.Message, e.StackTrace);
}
