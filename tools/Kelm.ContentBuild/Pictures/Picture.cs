using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>A drawn picture on its way into a bundle.</summary>
/// <param name="Pixels">RGBA with straight alpha, top row first.</param>
/// <param name="Border">The edges that do not stretch, in pixels: left, bottom, right, top.</param>
/// <param name="StandsAlone">Kept out of the atlases, as a material's or a raw image's texture must be.</param>
public sealed record Picture(
    string Path,
    Location At,
    int Width,
    int Height,
    byte[] Pixels,
    Vector4 Border,
    float PixelsPerUnit,
    bool StandsAlone,
    bool Repeats
)
{
    private const int Channels = 4;
    private const int BleedPixels = 2;

    /// <summary>Gives clear pixels their neighbours' colour, so that filtering draws no dark fringe.</summary>
    public void BleedEdges()
    {
        var coloured = Enumerable.Range(0, Width * Height).Select(i => Pixels[i * Channels + 3] > 0).ToArray();
        for (var pass = 0; pass < BleedPixels; pass++)
        {
            var before = (bool[])coloured.Clone();
            for (var i = 0; i < before.Length; i++)
            {
                foreach (var neighbour in (ReadOnlySpan<int>)[i - 1, i + 1, i - Width, i + Width])
                {
                    if (coloured[i] || neighbour < 0 || neighbour >= before.Length || !before[neighbour])
                    {
                        continue;
                    }

                    Array.Copy(Pixels, neighbour * Channels, Pixels, i * Channels, Channels - 1);
                    coloured[i] = true;
                }
            }
        }
    }
}
