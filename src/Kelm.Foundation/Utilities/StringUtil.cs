/*
 * Joins, splits and replaces text; the joining methods differ only in separator and empty case,
 * and share Join, which borrows its builder from Pool.
 */
using System.Text;

namespace Kelm.Common;

/// <summary>Builds strings on pooled builders. Main thread only.</summary>
public static class StringUtil
{
    public static ObjPool<StrBuilder> Pool { get; } = new();

    public static string CombineString(params object?[] args) => Join(args, "");

    public static string CombineString(string[] arr, char separator) => Join(arr, separator.ToString());

    public static string CombineList(IReadOnlyList<string?> strings) => Join(strings, "");

    /// <summary>
    /// Here trim is the separator: "a", null, "b" with "," gives "a,,b". A null or empty list gives
    /// null, not "".
    /// </summary>
    public static string? CombineList(IReadOnlyList<string?>? strings, string? trim) =>
        strings is { Count: > 0 } ? Join(strings, trim) : null;

    /// <summary>
    /// Empty entries stay: "a,,b" gives three, the middle one empty.
    /// </summary>
    public static void SplitArgsByString(string? msg, out string[]? arrays, char sign = ',') =>
        arrays = string.IsNullOrEmpty(msg) ? null : msg.Split(sign);

    public static string Replace(string str, string oldValue, string? newValue) => str.Replace(oldValue, newValue);

    private static string Join(IEnumerable<object?> parts, string? separator)
    {
        var builder = Pool.Get();
        // ToString copies the text out before the builder goes back, so its next user cannot
        // change the result.
        var text = builder.StringBuilder.AppendJoin(separator, parts).ToString();
        Pool.Return(builder);
        return text;
    }

    /// <summary>A text buffer that keeps its capacity between uses.</summary>
    public sealed class StrBuilder : IPoolObj
    {
        public StringBuilder StringBuilder { get; } = new();

        public void Reset() => StringBuilder.Clear();
    }
}
