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
        (mMin, mMax) = (state.Clip.Max, state.Clip.Min);
        mVertices.Clear();
        mIndices.Clear();
        mMask.Clear();
        ChooseRasterScale(graphic);
        graphic.Paint(this);
        if (mIndices.Count > 0)
        {
            Batcher
                .Place(state.Order, mTexture, mMaterial, Rect.FromMinMax(mMin, mMax))
                .Append(CollectionsMarshal.AsSpan(mVertices), CollectionsMarshal.AsSpan(mIndices));
        }
    }

    public void SetColor(Color color) => SetGradient(color, color, Rect.Unit);

    public void SetGradient(Color bottom, Color top, Rect span)
    {
        var tint = new Color(mState.Brightness, mState.Brightness, mState.Brightness, mState.Alpha);
        mFill = (bottom * tint, top * tint, span.Y, span.Height);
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
        texture?.DrawnOnScreen(TexelsPerPixel(texture, area, uv));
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

        static Rect Cell(ReadOnlySpan<float> x, ReadOnlySpan<float> y, int column, int row) =>
            new(x[column], y[row], x[column + 1] - x[column], y[row + 1] - y[row]);
    }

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
        var first = mVertices.Count;
        var uvPerUnit = new Vector2(uv.Width / area.Width, uv.Height / area.Height);
        foreach (var corner in corners)
        {
            var color =
                mFill.Top == mFill.Bottom
                    ? mFill.Top
                    : (Color32)Color.Lerp(mFill.Bottom, mFill.Top, (corner.Y - mFill.Y) / mFill.Height);
            mVertices.Add(new Vertex(mMap.Map(corner), uv.Min + Vector2.Scale(corner - area.Min, uvPerUnit), color));
        }
        for (var i = 2; i < corners.Length; i++)
        {
            mIndices.Add(first);
            mIndices.Add(first + i - 1);
            mIndices.Add(first + i);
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
