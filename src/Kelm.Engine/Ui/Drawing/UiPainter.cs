using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>
/// What a graphic draws itself with, in its own units. Clipping is done here, on the quads, so that it never ends a
/// draw call. One graphic draws with one texture.
/// </summary>
internal sealed partial class UiPainter
{
    private const int MaxCorners = 12;
    private const float Tolerance = 0.002f;

    // Text, shadows and outlines may reach this many pixels beyond their rectangle and still be seen.
    private const float CullMargin = 256;

    private static readonly Material GreyMaterial = new(Shader.UiGrey);

    private readonly List<Vertex> mVertices = [];
    private readonly List<int> mIndices = [];
    private readonly List<HalfPlane> mMask = [];
    private PlaneMap mMap;
    private PaintState mState;
    private Texture? mTexture;
    private Material? mMaterial;
    private (Color32 Bottom, Color32 Top, float Y, float Height) mFill;

    /// <summary>The fill's two ends as the vertices hold them, back in channels to blend between.</summary>
    private (Color Bottom, Color Top) mFillEnds;

    /// <summary>The texture that this graphic's quads have shown so far, and the fewest texels a pixel of it.</summary>
    private (Texture Texture, float TexelsPerPixel)? mShown;
    private bool mShowsMany;
    private Vector2 mMin;
    private Vector2 mMax;

    /// <summary>Atlas pixels for each unit of the graphic.</summary>
    private float mRasterScale;

    /// <summary>True when atlas pixels fall exactly on device pixels.</summary>
    private bool mIsAligned;

    public UiBatcher Batcher { get; } = new();

    /// <summary>How many units the control on the graphic's own object is pressed down.</summary>
    public float Sink { get; private set; }

    public void Paint(Graphic graphic, PlaneMap map, in PaintState state, float sink)
    {
        var bounds = map.Bounds(graphic.RectTransform.Rect);
        var margin = Vector2.One * CullMargin;
        if (
            !float.IsNormal(map.Determinant)
            || !Rect.FromMinMax(bounds.Min - margin, bounds.Max + margin).Overlaps(state.Clip)
        )
        {
            return;
        }

        (mMap, mState, Sink) = (map, state, sink);
        mMaterial = graphic.Material.OrNull() ?? (state.IsGrey ? GreyMaterial : null);
        ChooseRasterScale(graphic);
        // A material of the graphic's own may read what it was given since, so only the standard ones are kept.
        var keeps = graphic.FollowsStyle && graphic.Material is null;
        var key = new PaintMemo.Key(
            map,
            state,
            sink,
            graphic.RectTransform.Rect,
            graphic.Style,
            mRasterScale,
            UiAtlas.Shared.Generation
        );
        if (keeps && graphic.Memo is { } memo && memo.For == key)
        {
            Repeat(memo);
            return;
        }

        (mMin, mMax) = (state.Clip.Max, state.Clip.Min);
        mVertices.Clear();
        mIndices.Clear();
        mMask.Clear();
        (mShown, mShowsMany) = (null, false);
        graphic.Paint(this);
        var vertices = CollectionsMarshal.AsSpan(mVertices);
        var indices = CollectionsMarshal.AsSpan(mIndices);
        var drawn = Rect.FromMinMax(mMin, mMax);
        if (keeps && !mShowsMany)
        {
            var texture = indices.Length > 0 ? mTexture : null;
            (graphic.Memo ??= new()).Keep(key, vertices, indices, texture, mMaterial, drawn, mShown);
        }
        else
        {
            graphic.Memo = null;
        }

        if (indices.Length > 0)
        {
            Batcher.Place(state.Order, mTexture, mMaterial, drawn).Append(vertices, indices);
        }
    }

    /// <summary>Draws what a graphic drew the last time, as its painting would draw it again.</summary>
    private void Repeat(PaintMemo memo)
    {
        if (memo.Shown is var (texture, texelsPerPixel))
        {
            texture.DrawnOnScreen(texelsPerPixel);
        }

        if (memo.Indices.Length > 0)
        {
            Batcher.Place(mState.Order, memo.Texture, memo.Material, memo.Bounds).Append(memo.Vertices, memo.Indices);
        }
    }

    /// <summary>Tells a texture how finely a quad shows it, and remembers it for the graphic's memo.</summary>
    private void Show(Texture texture, float texelsPerPixel)
    {
        texture.DrawnOnScreen(texelsPerPixel);
        var fewest = float.IsNaN(texelsPerPixel) ? 0 : texelsPerPixel;
        if (mShown is not var (shown, before))
        {
            mShown = (texture, fewest);
        }
        else if (ReferenceEquals(shown, texture))
        {
            mShown = (shown, Math.Min(before, fewest));
        }
        else
        {
            mShowsMany = true;
        }
    }

    public void SetColor(Color color) => SetGradient(color, color, Rect.Unit);

    public void SetGradient(Color bottom, Color top, Rect span)
    {
        var tint = new Color(mState.Brightness, mState.Brightness, mState.Brightness, mState.Alpha);
        mFill = (bottom * tint, top * tint, span.Y, span.Height);
        mFillEnds = (mFill.Bottom, mFill.Top);
    }

    /// <summary>From now on draws only what lies inside all of the half-planes.</summary>
    public void Mask(params ReadOnlySpan<HalfPlane> planes)
    {
        mMask.Clear();
        mMask.AddRange(planes);
    }

    public void Quad(Texture? texture, Rect area, Rect uv)
    {
        if (!(area.Width > 0 && area.Height > 0) || (mFill.Top.A == 0 && mFill.Bottom.A == 0))
        {
            return;
        }

        var bounds = mMap.Bounds(area);
        var clip = mState.Clip;
        if (!bounds.Overlaps(clip))
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[MaxCorners];
        (corners[0], corners[1], corners[2], corners[3]) = (
            area.Min,
            new(area.X, area.YMax),
            area.Max,
            new(area.XMax, area.Y)
        );
        var count = 4;
        foreach (var plane in mMask)
        {
            count = Cut(corners, count, plane);
        }

        if (bounds.X < clip.X || bounds.Y < clip.Y || bounds.XMax > clip.XMax || bounds.YMax > clip.YMax)
        {
            foreach (
                var plane in (ReadOnlySpan<HalfPlane>)
                    [HalfPlane.Left(clip), HalfPlane.Right(clip), HalfPlane.Bottom(clip), HalfPlane.Top(clip)]
            )
            {
                count = Cut(corners, count, ToLocal(plane));
            }
        }

        mTexture = texture;
        if (texture is not null)
        {
            Show(texture, TexelsPerPixel(texture, area, uv));
        }

        (mMin, mMax) = (
            Vector2.Min(mMin, Vector2.Max(bounds.Min, clip.Min)),
            Vector2.Max(mMax, Vector2.Min(bounds.Max, clip.Max))
        );
        AddFan(corners[..count], area, uv);
    }

    /// <summary>Draws a three-by-three grid of quads, given by four positions and texture coordinates on each axis.</summary>
    public void Slices(
        Texture texture,
        ReadOnlySpan<float> x,
        ReadOnlySpan<float> y,
        ReadOnlySpan<float> u,
        ReadOnlySpan<float> v,
        bool withCenter
    )
    {
        if (TryGrid(texture, x, y, u, v, withCenter))
        {
            return;
        }

        for (var row = 0; row < y.Length - 1; row++)
        {
            for (var column = 0; column < x.Length - 1; column++)
            {
                if (withCenter || row != 1 || column != 1)
                {
                    Quad(texture, Cell(x, y, column, row), Cell(u, v, column, row));
                }
            }
        }
    }

    /// <summary>
    /// Draws the grid as its quads would be, but with each corner made once for all the cells that meet there: for a
    /// grid wholly inside the clip and under no mask, where no cell is cut.
    /// </summary>
    private bool TryGrid(
        Texture texture,
        ReadOnlySpan<float> x,
        ReadOnlySpan<float> y,
        ReadOnlySpan<float> u,
        ReadOnlySpan<float> v,
        bool withCenter
    )
    {
        var (columns, rows) = (x.Length - 1, y.Length - 1);
        if (mMask.Count > 0 || columns is < 1 or > 3 || rows is < 1 or > 3 || (mFill.Top.A == 0 && mFill.Bottom.A == 0))
        {
            return false;
        }

        var clip = mState.Clip;
        Span<Rect> bounds = stackalloc Rect[9];
        var (drawn, drawnCells) = (0, 0);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var cell = Cell(x, y, column, row);
                if (!IsDrawn(row, column) || !(cell.Width > 0 && cell.Height > 0))
                {
                    continue;
                }

                var cellBounds = mMap.Bounds(cell);
                if (
                    !cellBounds.Overlaps(clip)
                    || cellBounds.X < clip.X
                    || cellBounds.Y < clip.Y
                    || cellBounds.XMax > clip.XMax
                    || cellBounds.YMax > clip.YMax
                )
                {
                    return false;
                }
                bounds[row * 3 + column] = cellBounds;
                drawnCells |= 1 << (row * 3 + column);
                drawn++;
            }
        }
        if (drawn == 0)
        {
            return true;
        }

        var first = mVertices.Count;
        CollectionsMarshal.SetCount(mVertices, first + x.Length * y.Length);
        var vertices = CollectionsMarshal.AsSpan(mVertices)[first..];
        var isFlat = mFill.Top == mFill.Bottom;
        for (var row = 0; row < y.Length; row++)
        {
            var color = isFlat
                ? mFill.Top
                : (Color32)Color.Lerp(mFillEnds.Bottom, mFillEnds.Top, (y[row] - mFill.Y) / mFill.Height);
            for (var column = 0; column < x.Length; column++)
            {
                vertices[row * x.Length + column] = new Vertex(
                    mMap.Map(new Vector2(x[column], y[row])),
                    new Vector2(u[column], v[row]),
                    color
                );
            }
        }

        var start = mIndices.Count;
        CollectionsMarshal.SetCount(mIndices, start + 6 * drawn);
        var indices = CollectionsMarshal.AsSpan(mIndices)[start..];
        var at = 0;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                if ((drawnCells & (1 << (row * 3 + column))) == 0)
                {
                    continue;
                }

                var cellBounds = bounds[row * 3 + column];
                var cell = Cell(x, y, column, row);
                Show(texture, TexelsPerPixel(texture, cell, Cell(u, v, column, row)));
                (mMin, mMax) = (Vector2.Min(mMin, cellBounds.Min), Vector2.Max(mMax, cellBounds.Max));
                // The fan of a quad's corners: its lower left, upper left, upper right and lower right.
                var lowerLeft = first + row * x.Length + column;
                var upperLeft = lowerLeft + x.Length;
                (indices[at], indices[at + 1], indices[at + 2]) = (lowerLeft, upperLeft, upperLeft + 1);
                (indices[at + 3], indices[at + 4], indices[at + 5]) = (lowerLeft, upperLeft + 1, lowerLeft + 1);
                at += 6;
            }
        }
        mTexture = texture;
        return true;

        bool IsDrawn(int row, int column) => withCenter || row != 1 || column != 1;
    }

    private static Rect Cell(ReadOnlySpan<float> x, ReadOnlySpan<float> y, int column, int row) =>
        new(x[column], y[row], x[column + 1] - x[column], y[row + 1] - y[row]);

    /// <summary>
    /// How many of the texture's texels a device pixel covers, along whichever of the screen's two axes covers more, each
    /// counted by the larger of its texel axes: never more than the GPU counts, however the graphic is turned.
    /// </summary>
    private float TexelsPerPixel(Texture texture, Rect area, Rect uv)
    {
        var (across, up) = (
            Math.Abs(uv.Width) * texture.Width / area.Width,
            Math.Abs(uv.Height) * texture.Height / area.Height
        );
        var (x, y) = (mMap.AxisX, mMap.AxisY);
        // The texels' change along each device axis is the inverse of the map from units to pixels, scaled by those.
        var determinant = Math.Abs(x.X * y.Y - y.X * x.Y);
        return Math.Max(
                Math.Max(across * Math.Abs(y.Y), up * Math.Abs(x.Y)),
                Math.Max(across * Math.Abs(y.X), up * Math.Abs(x.X))
            ) / determinant;
    }

    private static int Cut(Span<Vector2> corners, int count, HalfPlane plane)
    {
        Span<Vector2> kept = stackalloc Vector2[MaxCorners * 2];
        var length = 0;
        for (var i = 0; i < count; i++)
        {
            var (from, to) = (corners[i], corners[(i + 1) % count]);
            var (fromDistance, toDistance) = (plane.DistanceTo(from), plane.DistanceTo(to));
            if (fromDistance >= 0)
            {
                kept[length++] = from;
            }

            if (fromDistance * toDistance < 0)
            {
                kept[length++] = Vector2.Lerp(from, to, fromDistance / (fromDistance - toDistance));
            }
        }
        length = Math.Min(length, MaxCorners);
        kept[..length].CopyTo(corners);
        return length;
    }

    private HalfPlane ToLocal(HalfPlane plane)
    {
        var normal = new Vector2(plane.X, plane.Y);
        return new HalfPlane(
            Vector2.Dot(normal, mMap.AxisX),
            Vector2.Dot(normal, mMap.AxisY),
            plane.DistanceTo(mMap.Origin)
        );
    }

    private void AddFan(ReadOnlySpan<Vector2> corners, Rect area, Rect uv)
    {
        // A quad adds four vertices and six indices, so the lists grow once for each rather than once an entry.
        var first = mVertices.Count;
        CollectionsMarshal.SetCount(mVertices, first + corners.Length);
        var vertices = CollectionsMarshal.AsSpan(mVertices)[first..];
        var uvPerUnit = new Vector2(uv.Width / area.Width, uv.Height / area.Height);
        var isFlat = mFill.Top == mFill.Bottom;
        for (var i = 0; i < corners.Length; i++)
        {
            var corner = corners[i];
            var color = isFlat
                ? mFill.Top
                : (Color32)Color.Lerp(mFillEnds.Bottom, mFillEnds.Top, (corner.Y - mFill.Y) / mFill.Height);
            vertices[i] = new Vertex(mMap.Map(corner), uv.Min + Vector2.Scale(corner - area.Min, uvPerUnit), color);
        }

        var start = mIndices.Count;
        CollectionsMarshal.SetCount(mIndices, start + 3 * Math.Max(corners.Length - 2, 0));
        var indices = CollectionsMarshal.AsSpan(mIndices)[start..];
        for (var i = 2; i < corners.Length; i++)
        {
            var at = 3 * (i - 2);
            (indices[at], indices[at + 1], indices[at + 2]) = (first, first + i - 1, first + i);
        }
    }

    // While a graphic grows or shrinks it borrows from a few fixed sizes, or every frame would fill the atlas anew.
    private void ChooseRasterScale(Graphic graphic)
    {
        var scale = Math.Max(mMap.AxisX.Length, mMap.AxisY.Length);
        var isSteady = graphic.PaintedScale == 0 || Math.Abs(scale / graphic.PaintedScale - 1) < Tolerance / 10;
        graphic.PaintedScale = scale;
        mRasterScale = isSteady
            ? scale
            : Screen.PixelScale * MathF.Pow(2, MathF.Ceiling(MathF.Log2(scale / Screen.PixelScale) - Tolerance));
        mIsAligned =
            Math.Abs(mMap.AxisX.X / mRasterScale - 1) < Tolerance
            && Math.Abs(mMap.AxisY.Y / mRasterScale - 1) < Tolerance;
    }
}
