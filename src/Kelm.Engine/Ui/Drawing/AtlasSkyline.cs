namespace Kelm.Engine;

/// <summary>
/// Finds room for rectangles in a page, each as high up as it fits, over the outline that those before left. Unlike
/// rows of one height, it packs well pictures of many heights, as text that grows or shrinks brings each frame.
/// </summary>
public sealed class AtlasSkyline(int columns, int rows)
{
    /// <summary>The outline, left to right: from <c>X</c>, <c>Width</c> columns are taken down to row <c>Y</c>.</summary>
    private readonly List<(int X, int Y, int Width)> mSegments = [(0, 0, columns)];

    public AtlasSkyline(int side)
        : this(side, side) { }

    /// <returns>The top left corner, or null when there is no room.</returns>
    public (int X, int Y)? Place(int width, int height)
    {
        var (best, bestY) = (-1, int.MaxValue);
        for (var i = 0; i < mSegments.Count && mSegments[i].X + width <= columns; i++)
        {
            var y = RestingRow(i, width);
            if (y + height <= rows && y < bestY)
            {
                (best, bestY) = (i, y);
            }
        }
        if (best < 0)
        {
            return null;
        }

        var x = mSegments[best].X;
        Cover(best, x, bestY + height, width);
        return (x, bestY);
    }

    /// <summary>The row on which a rectangle from segment <paramref name="first"/> rests: the lowest it spans.</summary>
    private int RestingRow(int first, int width)
    {
        var (y, end) = (0, mSegments[first].X + width);
        for (var i = first; i < mSegments.Count && mSegments[i].X < end; i++)
        {
            y = Math.Max(y, mSegments[i].Y);
        }

        return y;
    }

    private void Cover(int first, int x, int y, int width)
    {
        var end = x + width;
        mSegments.Insert(first, (x, y, width));
        var next = first + 1;
        while (next < mSegments.Count && mSegments[next].X < end)
        {
            var segment = mSegments[next];
            if (segment.X + segment.Width <= end)
            {
                mSegments.RemoveAt(next);
                continue;
            }
            mSegments[next] = (end, segment.Y, segment.X + segment.Width - end);
            break;
        }
        // Neighbours at one height are one segment, so that the outline stays short.
        MergeWithNext(first);
        if (first > 0)
        {
            MergeWithNext(first - 1);
        }
    }

    private void MergeWithNext(int i)
    {
        if (i + 1 >= mSegments.Count || mSegments[i].Y != mSegments[i + 1].Y)
        {
            return;
        }

        mSegments[i] = (mSegments[i].X, mSegments[i].Y, mSegments[i].Width + mSegments[i + 1].Width);
        mSegments.RemoveAt(i + 1);
    }
}
