using System.Text;

namespace Kelm.Engine;

/// <summary>Recognises the rich-text tags <c>color</c> and <c>size</c>; any other angle bracket is plain text.</summary>
internal static class Markup
{
    public enum TagKind
    {
        Color,
        EndColor,
        Size,
        EndSize,
    }

    public readonly record struct Tag(TagKind Kind, int Length, Color Color = default, int Size = 0);

    /// <summary>The tag that <paramref name="text"/> starts with, if any.</summary>
    public static Tag? Read(ReadOnlySpan<char> text)
    {
        var end = text is ['<', ..] ? text.IndexOf('>') : -1;
        if (end < 0)
        {
            return null;
        }

        var body = text[1..end];
        var value = body[(body.IndexOf('=') + 1)..];
        if (body is "/color")
        {
            return new Tag(TagKind.EndColor, end + 1);
        }

        if (body is "/size")
        {
            return new Tag(TagKind.EndSize, end + 1);
        }

        if (body.StartsWith("color=") && Color.TryParseHtml(value, out var color))
        {
            return new Tag(TagKind.Color, end + 1, color);
        }

        if (body.StartsWith("size=") && int.TryParse(value, out var size) && size > 0)
        {
            return new Tag(TagKind.Size, end + 1, Size: size);
        }

        return null;
    }

    /// <summary>
    /// Types <paramref name="to"/> over <paramref name="from"/> up to <paramref name="progress"/>, without ever
    /// cutting a tag or a surrogate pair.
    /// </summary>
    public static string Overtype(string from, string to, float progress)
    {
        if (progress >= 1)
        {
            return to;
        }

        var count = (int)MathF.Round(Math.Max(progress, 0) * CountVisible(to));
        var result = new StringBuilder();
        AppendVisible(result, to, 0, count);
        AppendVisible(
            result,
            from,
            count,
            (int)MathF.Round(float.Lerp(CountVisible(from), CountVisible(to), progress))
        );
        return result.ToString();
    }

    private static int CountVisible(string text) => AppendVisible(null, text, 0, 0);

    /// <summary>Appends every tag, and the characters numbered first..end; returns the number of characters.</summary>
    private static int AppendVisible(StringBuilder? result, ReadOnlySpan<char> text, int first, int end)
    {
        var visible = 0;
        while (!text.IsEmpty)
        {
            var tag = Read(text);
            Rune.DecodeFromUtf16(text, out _, out var length);
            length = tag?.Length ?? length;
            if (tag is not null || (visible >= first && visible < end))
            {
                result?.Append(text[..length]);
            }

            if (tag is null)
            {
                visible++;
            }

            text = text[length..];
        }
        return visible;
    }
}
