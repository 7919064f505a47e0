namespace Kelm.Engine;

/// <summary>
/// What a graphic drew when it was last painted and what it was painted for: its place on the screen, what it inherits,
/// its rectangle, its style and the atlas. While all of these stay, it draws the same again without being painted.
/// </summary>
internal sealed class PaintMemo
{
    public Key For { get; private set; }
    public Texture? Texture { get; private set; }
    public Material? Material { get; private set; }
    public Rect Bounds { get; private set; }

    /// <summary>The one texture that the graphic's quads read, and the fewest texels a pixel they showed of it.</summary>
    public (Texture Texture, float TexelsPerPixel)? Shown { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => mVertices.AsSpan(0, mVertexCount);
    public ReadOnlySpan<int> Indices => mIndices.AsSpan(0, mIndexCount);

    private Vertex[] mVertices = [];
    private int[] mIndices = [];
    private int mVertexCount;
    private int mIndexCount;

    public void Keep(
        in Key key,
        ReadOnlySpan<Vertex> vertices,
        ReadOnlySpan<int> indices,
        Texture? texture,
        Material? material,
        Rect bounds,
        (Texture, float)? shown
    )
    {
        if (mVertices.Length < vertices.Length)
        {
            mVertices = new Vertex[vertices.Length];
        }

        if (mIndices.Length < indices.Length)
        {
            mIndices = new int[indices.Length];
        }

        vertices.CopyTo(mVertices);
        indices.CopyTo(mIndices);
        (mVertexCount, mIndexCount) = (vertices.Length, indices.Length);
        (For, Texture, Material, Bounds, Shown) = (key, texture, material, bounds, shown);
    }

    public readonly record struct Key(
        PlaneMap Map,
        PaintState State,
        float Sink,
        Rect Rect,
        int Style,
        float RasterScale,
        int Atlas
    );
}
