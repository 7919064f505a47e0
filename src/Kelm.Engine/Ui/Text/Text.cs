using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Kelm.Engine;

/// <summary>Draws a string in its rectangle, sharp at any window size. What does not fit overflows, or shrinks.</summary>
public sealed partial class Text : Graphic, IPreferredSize
{
    private const float ShrinkStep = 0.95f;
    private const float Slack = 0.5f;
    private const string EllipsisMark = "…";

    private readonly TextLayout mLayout = new();
    private (string Value, Font? Font, FontWeight Weight, int Size, bool IsRich, bool Wraps, float Spacing)? mRead;
    private (Vector2 Size, bool Shrinks, int MinSize, bool Cuts)? mArranged;
    private bool mIsCut;
    private float mPreferredWidth;
    private (float Width, float Height)? mPreferredHeight;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null is taken as empty.</summary>
    [AllowNull]
    public string Value
    {
        get;
        set => Restyle(ref field, value ?? "");
    } = "";
    public int FontSize
    {
        get;
        set => Restyle(ref field, value);
    } = 36;
    public FontWeight Weight
    {
        get;
        set => Restyle(ref field, value);
    } = FontWeight.SemiBold;

    /// <summary>Takes the place of the built-in typeface.</summary>
    public Font? Font
    {
        get;
        set => Restyle(ref field, value);
    }
    public Alignment Alignment
    {
        get;
        set => Restyle(ref field, value);
    } = Alignment.Center;
    public bool Wrap
    {
        get;
        set => Restyle(ref field, value);
    }
    public float LineSpacing
    {
        get;
        set => Restyle(ref field, value);
    } = 1;

    /// <summary>Draws smaller, down to <see cref="MinFontSize"/>, when the text would not fit its rectangle.</summary>
    public bool ShrinkToFit
    {
        get;
        set => Restyle(ref field, value);
    }
    public int MinFontSize
    {
        get;
        set => Restyle(ref field, value);
    } = 20;

    /// <summary>
    /// A line that does not fit even at <see cref="MinFontSize"/> is drawn cut short, ending in an ellipsis; the value
    /// stays whole. For names and other plain text that may be long.
    /// </summary>
    public bool Ellipsis
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>Obeys <c>color</c> and <c>size</c> tags. Leave it off for anything that a player wrote.</summary>
    public bool RichText
    {
        get;
        set => Restyle(ref field, value);
    }

    public float Outline
    {
        get;
        set => Restyle(ref field, value);
    }
    public Color OutlineColor
    {
        get;
        set => Restyle(ref field, value);
    } = Color.FromRgb(0x141B33);

    /// <summary>How far below the text, and its outline, a shadow is drawn.</summary>
    public float Shadow
    {
        get;
        set => Restyle(ref field, value);
    }
    public Color ShadowColor
    {
        get;
        set => Restyle(ref field, value);
    } = Color.FromRgb(0x141B33);

    /// <summary>The width of the text when it is not wrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            Read();
            return mPreferredWidth;
        }
    }

    /// <summary>The height of the text at full size in the rectangle's present width.</summary>
    public float PreferredHeight
    {
        get
        {
            Read();
            if (mPreferredHeight is { } known && known.Width == WrapWidth)
            {
                return known.Height;
            }

            mLayout.Arrange(WrapWidth, LineSpacing);
            (mPreferredHeight, mArranged) = ((WrapWidth, mLayout.Height), null);
            return mLayout.Height;
        }
    }

    /// <summary>The font size that the text is drawn at, after shrinking.</summary>
    public float DrawnFontSize => Arrange().Scale * FontSize;

    /// <summary>True when the text reaches outside its rectangle, in spite of any shrinking.</summary>
    public bool Overflows => !Fits(Arrange());

    /// <summary>The words of each line as it is drawn, without the blanks where the lines break.</summary>
    public IReadOnlyList<string> ShownLines
    {
        get
        {
            var layout = Arrange();
            var lines = new List<string>();
            foreach (var line in layout.Lines)
            {
                var words = new StringBuilder();
                foreach (var letter in layout.Letters[line.First..line.End])
                {
                    words.Append(char.ConvertFromUtf32(letter.CodePoint));
                }
                lines.Add(words.ToString().Trim());
            }
            return lines;
        }
    }

    /// <summary>Where the letters are drawn, in the rectangle's own units, without the blank above and below the lines.</summary>
    public Rect LetterBounds
    {
        get
        {
            var layout = Arrange();
            var area = RectTransform.Rect;
            var blank = (TextLayout.LineHeight - 1) / 2 * FontSize * layout.Scale;
            var top = area.YMax - (area.Height - layout.Height) * Alignment.Along(Axis.Vertical) - blank;
            var left = area.X + (area.Width - layout.Width) * Alignment.Along(Axis.Horizontal);
            var height = Math.Max(0, layout.Height - 2 * blank);
            return new(left + mScroll.X, top - height + mScroll.Y, layout.Width, height);
        }
    }

    private float WrapWidth => Wrap ? RectTransform.Size.X + Slack : float.PositiveInfinity;

    public float GetPreferredSize(Axis axis) => axis == Axis.Horizontal ? PreferredWidth : PreferredHeight;

    /// <summary>While it is edited, the caret blinks and the letters scroll to it.</summary>
    internal override bool FollowsStyle => Selection is null;

    internal override void Paint(UiPainter painter)
    {
        Arrange();
        PaintSelection(painter);
        if (Shadow != 0)
        {
            PaintLetters(painter, ShadowColor, Outline, MathF.CopySign(painter.Snap(Math.Abs(Shadow)), Shadow));
        }

        if (Outline > 0)
        {
            PaintLetters(painter, OutlineColor, Outline, 0);
        }

        PaintLetters(painter, null, 0, 0);
    }

    private void PaintLetters(UiPainter painter, Color? backing, float outline, float drop)
    {
        Color? current = null;
        foreach (var line in mLayout.Lines)
        {
            var pen = StartOf(line) + Vector2.Down * drop;
            foreach (ref readonly var letter in mLayout.Letters[line.First..line.End])
            {
                var color = (backing ?? letter.Color) is { } own ? own.WithAlpha(own.A * Color.A) : Color;
                if (color != current)
                {
                    painter.SetColor(color);
                }

                current = color;
                if (!letter.IsBlank)
                {
                    painter.Glyph(letter.Glyph, pen, letter.Size * mLayout.Scale, outline);
                }

                pen.X += mLayout.AdvanceOf(letter);
            }
        }
    }

    private Vector2 StartOf(TextLayout.Line line)
    {
        var area = RectTransform.Rect;
        return mScroll
            + new Vector2(
                area.X + (area.Width - line.Width) * Alignment.Along(Axis.Horizontal),
                area.YMax - (area.Height - mLayout.Height) * Alignment.Along(Axis.Vertical) - line.Baseline
            );
    }

    private void Read()
    {
        var source = (Value, Font, Weight, FontSize, RichText, Wrap, LineSpacing);
        if (source == mRead)
        {
            return;
        }

        (mRead, mArranged, mPreferredHeight) = (source, null, null);
        ReadLetters(Value);
        mLayout.Arrange(float.PositiveInfinity, LineSpacing);
        mPreferredWidth = mLayout.Width;
    }

    private TextLayout Arrange()
    {
        Read();
        var request = (RectTransform.Size, ShrinkToFit, MinFontSize, Ellipsis);
        if (request == mArranged)
        {
            return mLayout;
        }

        mArranged = request;
        if (mIsCut)
        {
            ReadLetters(Value);
        }

        mLayout.Arrange(WrapWidth, LineSpacing);
        var size = FontSize;
        while (ShrinkToFit && size > Math.Max(MinFontSize, 1) && !Fits(mLayout))
        {
            size = Math.Max((int)(size * ShrinkStep), MinFontSize);
            mLayout.Arrange(WrapWidth, LineSpacing, (float)size / FontSize);
        }
        if (Ellipsis && !Wrap && !RichText && !Fits(mLayout))
        {
            Cut((float)size / FontSize);
        }
        return mLayout;
    }

    /// <summary>Takes whole letters off the end until the rest, with an ellipsis, fits; at worst the ellipsis alone.</summary>
    private void Cut(float scale)
    {
        mIsCut = true;
        foreach (var end in Enumerable.Reverse(StringInfo.ParseCombiningCharacters(Value)))
        {
            ReadLetters(Value[..end].TrimEnd() + EllipsisMark);
            mLayout.Arrange(WrapWidth, LineSpacing, scale);
            if (Fits(mLayout))
            {
                return;
            }
        }
    }

    private void ReadLetters(string shown)
    {
        mLayout.Read(shown, Font ?? Font.BuiltIn(Weight), Math.Max(FontSize, 1), RichText);
        mIsCut = shown != Value;
    }

    // The blank above and below the letters may hang over.
    private bool Fits(TextLayout layout) =>
        layout.Width <= RectTransform.Size.X + 2 * Slack
        && layout.Height - (TextLayout.LineHeight - 1) * FontSize * layout.Scale <= RectTransform.Size.Y + Slack;
}
