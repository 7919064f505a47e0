namespace Kelm.Game;

/// <summary>
/// The fog's texels, row by row along z. In <see cref="Image"/>, red and green are "seen" and "explored" as they are
/// being shown, and blue and alpha the newest values, toward which the shader blends.
/// </summary>
internal sealed class FogBuffers(Vector3 origin, float worldSize, int size)
{
    private const int BlurArea = 9;

    private byte[] mVisible = new byte[size * size];
    private byte[] mScratch = new byte[size * size];

    public Color32[] Image { get; } = new Color32[size * size];

    /// <summary>The texel over a point of the world, or the nearest one.</summary>
    public Color32 At(Vector3 position)
    {
        var (x, y) = CenterOf(ToTexels(position));
        return Image[y * size + x];
    }

    /// <param name="blend">How far the shader had come toward the values that are now replaced.</param>
    /// <param name="radiusOffset">Texels taken off every radius.</param>
    public void Update(List<IFOWRevealer> revealers, float blend, float radiusOffset, int blurIterations)
    {
        Array.Clear(mVisible);
        foreach (var revealer in revealers)
        {
            if (revealer.IsValid())
            {
                RevealUsingRadius(
                    ToTexels(revealer.GetPosition()),
                    revealer.GetRadius() * size / worldSize - radiusOffset
                );
            }
        }
        for (var i = 0; i < blurIterations; i++)
        {
            BlurVisibility();
        }

        for (var i = 0; i < Image.Length; i++)
        {
            var (seen, explored, newSeen, newExplored) = Image[i];
            Image[i] = new(
                (byte)MathEx.Lerp(seen, newSeen, blend),
                (byte)MathEx.Lerp(explored, newExplored, blend),
                mVisible[i],
                mVisible[i]
            );
        }
    }

    private Vector2 ToTexels(Vector3 position) =>
        new Vector2(position.X - origin.X, position.Z - origin.Z) * (size / worldSize);

    private (int X, int Y) CenterOf(Vector2 texel) =>
        (Inside(MathEx.RoundToInt(texel.X)), Inside(MathEx.RoundToInt(texel.Y)));

    private int Inside(int index) => MathEx.Clamp(index, 0, size - 1);

    private void RevealUsingRadius(Vector2 center, float radius)
    {
        var (centerX, centerY) = CenterOf(center);
        var sqrRadius = MathEx.RoundToInt(radius * radius);
        for (var y = Edge(center.Y - radius); y < Edge(center.Y + radius); y++)
        {
            for (var x = Edge(center.X - radius); x < Edge(center.X + radius); x++)
            {
                if ((x - centerX) * (x - centerX) + (y - centerY) * (y - centerY) < sqrRadius)
                {
                    mVisible[y * size + x] = byte.MaxValue;
                }
            }
        }

        int Edge(float texel) => MathEx.Clamp(MathEx.RoundToInt(texel), 0, size);
    }

    private void BlurVisibility()
    {
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                mScratch[y * size + x] = (byte)(
                    (RowSum(x, Inside(y - 1)) + RowSum(x, y) + RowSum(x, Inside(y + 1))) / BlurArea
                );
            }
        }
        (mVisible, mScratch) = (mScratch, mVisible);
    }

    private int RowSum(int x, int y) =>
        mVisible[y * size + Inside(x - 1)] + mVisible[y * size + x] + mVisible[y * size + Inside(x + 1)];
}
