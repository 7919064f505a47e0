using System.Runtime.InteropServices;
using System.Text;

namespace Kelm.Engine;

/// <summary>Turns a string into glyphs on lines, in UI units. One instance is reused for every change of a text.</summary>
internal sealed class TextLayout
{
    /// <summary>The height of a line as a multiple of its font size.</summary>
    public const float LineHeight = 1.25f;

    // Puts capital letters in the middle of the line, so that a centred label looks centred.
    private const float Baseline = 0.98f;
    private const float Tolerance = 0.01f;

    private static readonly Stack<Color> Colors = new();
    private static readonly Stack<int> Sizes = new();

    private readonly List<Letter> mLetters = [];
    private readonly List<Line> mLines = [];
    private float mFontSize;

    public ReadOnlySpan<Letter> Letters => CollectionsMarshal.AsSpan(mLetters);
    public ReadOnlySpan<Line> Lines => CollectionsMarshal.AsSpan(mLines);

    /// <summary>The factor on every letter's size in the latest arrangement.</summary>
    public float Scale { get; private set; } = 1;
    public float Width { get; private set; }
    public float Height { get; private set; }

    public void Read(string text, Font font, float fontSize, bool isRich)
    {
        mLetters.Clear();
        Colors.Clear();
        Sizes.Clear();
        mFontSize = fontSize;
        for (var index = 0; index < text.Length; )
        {
            if (isRich && Markup.Read(text.AsSpan(index)) is { } tag)
            {
                Apply(tag);
                index += tag.Length;
                continue;
            }

            Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out var length);
            if (rune.Value is '\n' or '\t' || !Rune.IsControl(rune))
            {
                var glyph = font.Find(Rune.IsControl(rune) ? ' ' : rune.Value);
                var size = Sizes.TryPeek(out var tagged) ? tagged : fontSize;
                mLetters.Add(new Letter(rune.Value, index, glyph, size, Colors.TryPeek(out var color) ? color : null));
            }
            index += length;
        }
    }

    /// <summary>Breaks the letters into lines no wider than <paramref name="maxWidth"/>.</summary>
    public void Arrange(float maxWidth, float lineSpacing, float scale = 1)
    {
        mLines.Clear();
        (Scale, Width, Height) = (scale, 0, 0);
        var top = 0f;
        var first = 0;
        bool endsInBreak;
        do
        {
            var end = FindLineEnd(first, maxWidth);
            var (width, size) = Measure(first, end);
            mLines.Add(new Line(first, end, width, top + size * Baseline, size));
            Width = Math.Max(Width, width);
            Height = top + size * LineHeight;
            top += size * LineHeight * lineSpacing;
            endsInBreak = end > first && mLetters[end - 1].CodePoint == '\n';
            first = end;
        } while (first < mLetters.Count || endsInBreak);
    }

    public float AdvanceOf(in Letter letter) =>
        letter.CodePoint == '\n' ? 0 : letter.Glyph.Advance * letter.Size * Scale;

    private static void Apply(Markup.Tag tag)
    {
        switch (tag.Kind)
        {
            case Markup.TagKind.Color:
                Colors.Push(tag.Color);
                break;
            case Markup.TagKind.Size:
                Sizes.Push(tag.Size);
                break;
            case Markup.TagKind.EndColor:
                Colors.TryPop(out _);
                break;
            case Markup.TagKind.EndSize:
                Sizes.TryPop(out _);
                break;
        }
    }

    private int FindLineEnd(int first, float maxWidth)
    {
        var x = 0f;
        var lastBreak = first;
        for (var i = first; i < mLetters.Count; i++)
        {
            var letter = mLetters[i];
            if (letter.CodePoint == '\n')
            {
                return i + 1;
            }

            if (i > first && CanStartLineAt(i))
            {
                lastBreak = i;
            }

            x += AdvanceOf(letter);
            if (x > maxWidth + Tolerance && i > first && !letter.IsBlank)
            {
                return lastBreak > first ? lastBreak : i;
            }
        }
        return mLetters.Count;
    }

    private bool CanStartLineAt(int index)
    {
        var (letter, previous) = (mLetters[index], mLetters[index - 1]);
        return !letter.IsBlank
            && !letter.IsClosingMark
            && (
                previous.IsBlank
                || previous.IsIdeograph
                || letter.IsIdeograph
                || previous.CodePoint == '-' && IsJoiningHyphen(index - 1)
            );
    }

    // A hyphen between two letters of a word may end a line. One of an option ("--profile", "--log-level", quoted or
    // in brackets too) or of a path ("/tmp/kelm-ann") may not: its halves on two lines would read as two words, and
    // neither can be typed.
    private bool IsJoiningHyphen(int hyphen)
    {
        if (
            hyphen == 0
            || hyphen + 1 >= mLetters.Count
            || !IsLetter(mLetters[hyphen - 1])
            || !IsLetter(mLetters[hyphen + 1])
        )
        {
            return false;
        }

        var start = hyphen;
        while (start > 0 && !mLetters[start - 1].IsBlank)
        {
            start--;
        }
        var head = start;
        while (head < hyphen && IsOpeningMark(mLetters[head]))
        {
            head++;
        }
        if (mLetters[head].CodePoint == '-')
        {
            return false;
        }

        for (var i = start; i < mLetters.Count && !mLetters[i].IsBlank; i++)
        {
            if (mLetters[i].CodePoint is '/' or '\\')
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsLetter(Letter letter) => Rune.IsLetter(new Rune(letter.CodePoint));

    private static bool IsOpeningMark(Letter letter) =>
        letter.CodePoint is '"' or '\'' or '(' or '[' or '“' or '‘' or '«';

    private (float Width, float Size) Measure(int first, int end)
    {
        var (x, width, size) = (0f, 0f, 0f);
        foreach (var letter in Letters[first..end])
        {
            x += AdvanceOf(letter);
            size = Math.Max(size, letter.Size);
            if (!letter.IsBlank)
            {
                width = x;
            }
        }
        return (width, (size > 0 ? size : mFontSize) * Scale);
    }

    /// <summary>One character; <c>Index</c> is its place in the string, <c>Color</c> is set inside a tag.</summary>
    public readonly record struct Letter(int CodePoint, int Index, Glyph Glyph, float Size, Color? Color)
    {
        public bool IsBlank => CodePoint is ' ' or '\t' or '\n' or '\u3000';

        public bool IsIdeograph => CodePoint is (>= 0x2E80 and <= 0x9FFF) or (>= 0xFF00 and <= 0xFFEF);

        public bool IsClosingMark => CodePoint is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」';
    }

    /// <summary>The letters First..End; <c>Baseline</c> is measured down from the top of the text.</summary>
    public readonly record struct Line(int First, int End, float Width, float Baseline, float Size);
}
