/*
 * Finds the caret index under a point for an input field, and paints the selection and caret.
 * Paint calls PaintSelection after Arrange and before drawing letters, because the boxes come from
 * the arranged layout and scrolling must settle first. StartOf adds mScroll to each line's start,
 * so hits, boxes and letters shift together.
 */
namespace Kelm.Engine;

public sealed partial class Text
{
    private const float CaretWidth = 4;

    private static readonly Color SelectionColor = Color.FromRgb(0x3FA9FF).WithAlpha(0.5f);

    private Vector2 mScroll;

    /// <summary>Set by an input field while it is edited: indices into <see cref="Value"/>.</summary>
    internal (int Anchor, int Caret, bool IsCaretShown)? Selection { get; set; }

    /// <summary>The caret position nearest to a point of the rectangle.</summary>
    internal int IndexAt(Vector2 point)
    {
        var lines = Arrange().Lines;
        var row = 0;
        while (row < lines.Length - 1 && point.Y < StartOf(lines[row]).Y - lines[row].Size / 4)
        {
            row++;
        }

        var x = StartOf(lines[row]).X;
        for (var i = lines[row].First; i < lines[row].End; i++)
        {
            var letter = mLayout.Letters[i];
            var advance = mLayout.AdvanceOf(letter);
            // With an advance of 20 from x 100, a point at 109 gives this letter's index and 111
            // moves on. The last letter of any row but the final one gives its own index, since
            // the index after it belongs to the next row.
            if (point.X < x + advance / 2 || (row < lines.Length - 1 && i == lines[row].End - 1))
            {
                return letter.Index;
            }

            x += advance;
        }
        return Value.Length;
    }

    private void PaintSelection(UiPainter painter)
    {
        if (Selection is not var (anchor, caret, isCaretShown))
        {
            mScroll = default;
            return;
        }

        ScrollTo(CaretBox(caret));
        painter.SetColor(SelectionColor);
        foreach (var line in mLayout.Lines)
        {
            var (start, end) = (CaretBox(line, Math.Min(anchor, caret)), CaretBox(line, Math.Max(anchor, caret)));
            painter.Solid(start with { Width = end.X - start.X });
        }
        painter.SetColor(Color);
        if (isCaretShown)
        {
            painter.Solid(painter.Snap(CaretBox(caret)));
        }
    }

    private void ScrollTo(Rect caret)
    {
        var area = RectTransform.Rect;
        // The caret box already includes the present scroll, so only the overshoot is added: a
        // caret ending at 214 in an area ending at 200 moves X by -14.
        mScroll.X += Math.Max(area.X - caret.X, 0) - Math.Max(caret.XMax - area.XMax, 0);
        mScroll.Y += Math.Max(area.Y - caret.Y, 0) - Math.Max(caret.YMax - area.YMax, 0);
        if (mLayout.Width + CaretWidth < area.Width)
        {
            mScroll.X = 0;
        }

        if (mLayout.Height < area.Height || mLayout.Lines.Length == 1)
        {
            mScroll.Y = 0;
        }
    }

    private Rect CaretBox(int index)
    {
        var row = 0;
        while (row < mLayout.Lines.Length - 1 && index > mLayout.Letters[mLayout.Lines[row].End - 1].Index)
        {
            row++;
        }

        return CaretBox(mLayout.Lines[row], index);
    }

    private Rect CaretBox(TextLayout.Line line, int index)
    {
        var pen = StartOf(line);
        foreach (ref readonly var letter in mLayout.Letters[line.First..line.End])
        {
            // An index before the line gives its left edge and one beyond it the right end, so a
            // line outside the selection gets zero width.
            if (letter.Index < index)
            {
                pen.X += mLayout.AdvanceOf(letter);
            }
        }
        return new Rect(pen.X, pen.Y - line.Size / 4, CaretWidth, line.Size * TextLayout.LineHeight);
    }
}
