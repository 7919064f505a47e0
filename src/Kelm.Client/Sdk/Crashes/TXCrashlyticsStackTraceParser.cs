using System.Text.RegularExpressions;

namespace Kelm.Sdk;

/// <summary>Reads the frames of a stack trace, whose lines look like "Class.Method (arguments) (at path/file:line)".</summary>
public static class TXCrashlyticsStackTraceParser
{
    private const string FrameArgsRegex = @"\s?\(.*\)";
    private const string FrameRegexWithoutFileInfo = @"(?<class>[^\s]+)\.(?<method>[^\s\.]+)" + FrameArgsRegex;
    private const string FrameRegexWithFileInfo = FrameRegexWithoutFileInfo + @" .*[/|\\](?<file>.+):(?<line>\d+)";
    private const string UnknownFile = "<filename unknown>";

    private static readonly string[] StringDelimiters = [Environment.NewLine];

    // Which pattern a line fits is counted without backtracking. Their runs that can take the same letters cost a
    // backtracking search time that grows with about the cube of the line wherever it finds nothing, and it never finds
    // a file in the runtime's own lines ("in path:line N"): a stack that names its files cost a hundred milliseconds and
    // more of the frame that records its error.
    private static readonly (string Pattern, Regex Counter)[] Patterns =
    [
        (FrameRegexWithFileInfo, new(FrameRegexWithFileInfo, RegexOptions.NonBacktracking)),
        (FrameRegexWithoutFileInfo, new(FrameRegexWithoutFileInfo, RegexOptions.NonBacktracking)),
    ];

    public static Dictionary<string, string>[] ParseStackTraceString(string text) =>
        [
            .. text.Split(StringDelimiters, StringSplitOptions.None)
                .Select(line =>
                    Array.Find(Patterns, pattern => pattern.Counter.Count(line) == 1) is { Pattern: { } pattern }
                        ? ParseFrameString(pattern, line)
                        : null
                )
                .OfType<Dictionary<string, string>>(),
        ];

    public static Dictionary<string, string>? ParseFrameString(string pattern, string line)
    {
        var parts = Regex.Match(line, pattern).Groups;
        if (!parts["class"].Success || !parts["method"].Success)
        {
            return null;
        }

        var hasFile = parts["file"] is { Success: true, Value: not UnknownFile };
        var at = line.IndexOf("(at", StringComparison.Ordinal);
        return new()
        {
            ["class"] = parts["class"].Value,
            ["method"] = parts["method"].Value,
            ["file"] = hasFile ? parts["file"].Value : parts["class"].Value,
            ["line"] = hasFile ? parts["line"].Value : "0",
            ["symbol"] = at > 0 ? line[..(at - 1)] : "",
        };
    }
}
