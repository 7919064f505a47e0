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
    private static readonly string[] Patterns = [FrameRegexWithFileInfo, FrameRegexWithoutFileInfo];

    public static Dictionary<string, string>[] ParseStackTraceString(string text) =>
        [
            .. text.Split(StringDelimiters, StringSplitOptions.None)
                .Select(line =>
                    Array.Find(Patterns, pattern => Regex.Count(line, pattern) == 1) is { } pattern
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
