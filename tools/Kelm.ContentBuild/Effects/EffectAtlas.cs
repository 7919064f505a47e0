/*
 * Draws the built-in effect shapes into one square texture and tells where each lies in it. Every
 * shape is a formula for opacity, and its index in the table fixes its cell both when Add draws
 * the pixels and when Region computes texture coordinates, so the two must keep the same layout.
 * Add also makes the one material that goes with the texture. The helpers at the end turn signed
 * distances, positive inside a shape, into soft-edged opacity.
 */
using Kelm.Engine;
using SkiaSharp;

namespace Kelm.ContentBuild;

/// <summary>The white shapes that effects are made of. They share one texture, so that effects share one draw call.</summary>
internal static class EffectAtlas
{
    public const string MaterialPath = "/res/effect/common/effect.mat";
    private const string TexturePath = "/res/effect/common/shapes.png";
    private const int Cell = 128;
    private const int Columns = 5;
    private const int Side = Cell * Columns;
    /// <summary>
    /// A shape's square from -1 to 1 covers the inner 124 pixels of its cell. Region leaves the
    /// margin out, so that filtering at a shape's border does not reach the neighbouring cell.
    /// </summary>
    private const int Padding = 2;

    /// <summary>Opacity at a point of the square from -1 to 1, y up; r and a are the point's radius and its angle from +y.</summary>
    private delegate float Shape(float x, float y, float r, float a);

    /// <summary>
    /// The 25 entries fill the 5 by 5 grid exactly, so one more needs a larger Columns. A result
    /// may leave the range 0 to 1, since Add clamps it. Where a formula grows faster than true
    /// distance it is divided down, to keep its edge about as wide as the others. The effect meshes
    /// look up "white" by name.
    /// </summary>
    private static readonly (string Name, Shape Opacity)[] Shapes =
    [
        ("white", (x, y, r, a) => 1),
        ("glow", (x, y, r, a) => Square(Soft(1 - r))),
        ("dot", (x, y, r, a) => Inside(0.94f - r)),
        ("ring", (x, y, r, a) => Inside(0.09f - Abs(r - 0.87f))),
        ("circle", (x, y, r, a) => Inside(0.98f - r) * (0.22f + 0.3f * Square(r * r) + Inside(r - 0.93f))),
        ("wave", (x, y, r, a) => Inside(0.97f - r) * Square(Soft((r - 0.4f) / 0.55f))),
        ("dashes", (x, y, r, a) => Inside(0.05f - Abs(r - 0.91f)) * Inside((MathF.Cos(a * 12) + 0.4f) / 12)),
        ("spark", (x, y, r, a) =>
            Inside((0.98f - MathF.Sqrt(Abs(x)) - MathF.Sqrt(Abs(y))) / 2) + 0.5f * Square(Soft(1 - r * 1.6f))
        ),
        ("star", (x, y, r, a) => Inside(Spikes(r, a, 5, 0.48f))),
        ("burst", (x, y, r, a) => Inside(Spikes(r * (1.12f - 0.12f * MathF.Cos(a * 5)), a, 10, 0.42f))),
        ("streak", (x, y, r, a) => Inside((0.85f * (1 - y * y) * (0.65f + 0.35f * y) - Abs(x) - 0.03f) / 3)),
        ("beam", (x, y, r, a) => Soft((1 - Abs(y)) * 1.6f)),
        ("smoke", (x, y, r, a) => Inside((0.72f + 0.22f * Abs(MathF.Sin(a * 2.5f)) - r) / 2)),
        ("flame", (x, y, r, a) => Inside(Teardrop(x - 0.14f * MathF.Sin(y * 3.5f) * Soft(y + 0.5f), y))),
        ("drop", (x, y, r, a) => Inside(Teardrop(x, -y))),
        ("shard", (x, y, r, a) => Inside((0.95f - Abs(x) * 2 - Abs(y)) / 2)),
        ("leaf", (x, y, r, a) => Inside(1.15f - new Vector2(Abs(x) + 0.68f, y).Length)),
        ("plus", (x, y, r, a) =>
            Inside(MathF.Min(0.28f - MathF.Min(Abs(x), Abs(y)), 0.85f - MathF.Max(Abs(x), Abs(y))))
        ),
        ("heart", (x, y, r, a) =>
            Inside(0.78f - new Vector2(x, (y + 0.25f - 0.62f * MathF.Sqrt(Abs(x))) * 1.15f).Length)
        ),
        ("snow", (x, y, r, a) =>
            Inside(0.92f - r)
            * Inside(
                MathF.Max(0.09f - r * Abs(MathF.Sin(a * 3)) / 3, 0.07f - Abs(r - 0.4f - 0.1f * Abs(MathF.Cos(a * 3))))
            )
        ),
        ("bolt", (x, y, r, a) =>
            Inside(MathF.Min(0.42f * (0.97f - Abs(y)) - Abs(x - 0.45f * y + 0.24f * MathEx.Clamp(y * 9, -1, 1)), 1))
        ),
        ("swirl", (x, y, r, a) =>
            Inside((MathF.Cos(a * 3 + r * 7) - 0.2f - 0.85f * Square(r * r)) / 9) * Soft(r * 3) * Inside(1 - r)
        ),
        ("arrow", (x, y, r, a) => Inside(MathF.Min(0.3f - Abs(y - 0.45f + Abs(x)), 0.85f - Abs(x)))),
        ("bubble", (x, y, r, a) =>
            Inside(0.94f - r)
            * (0.15f + 0.85f * MathF.Pow(r / 0.94f, 8) + Inside(0.17f - new Vector2(x + 0.35f, y - 0.4f).Length))
        ),
        ("square", (x, y, r, a) => Framed(MathF.Max(Abs(x), Abs(y)))),
    ];

    /// <summary>The region of a shape, in texture coordinates.</summary>
    public static Rect Region(Node name)
    {
        var index = Array.FindIndex(Shapes, shape => shape.Name == name.AsText());
        if (index < 0)
        {
            throw name.Fail(
                $"'{name}' is not a picture's path or one of {string.Join(", ", Shapes.Select(shape => shape.Name))}"
            );
        }
        // Cells count from the left and from the bottom. "spark", at index 7, is in column 2 of
        // row 1, so its region starts at (258, 130) / 640 and is 124 / 640 wide.
        return new(
            new Vector2(index % Columns * Cell + Padding, index / Columns * Cell + Padding) / Side,
            Vector2.One * (Cell - 2 * Padding) / Side
        );
    }

    public static void Add(BuildContext context, Location at)
    {
        var pixels = new byte[Side * Side * 4];
        // Colour stays white even where a pixel is fully transparent, so filtering an edge brings
        // in no dark fringe; the loop below writes alpha alone.
        Array.Fill(pixels, byte.MaxValue);
        for (var i = 0; i < Side * Side; i++)
        {
            // The image stores its top row first while Region counts rows from the bottom, so the
            // row is flipped here.
            var (column, row) = (i % Side, Side - 1 - i / Side);
            // Takes the pixel's centre. Column 2 of a cell gives (2.5 - 64) / 62, about -0.99; the
            // margin goes slightly past 1, so shapes run on into it instead of being cut off.
            var point =
                new Vector2(column % Cell + 0.5f - Cell / 2, row % Cell + 0.5f - Cell / 2) / (Cell / 2 - Padding);
            // A cell without an entry yields a default tuple whose Opacity is null, and so stays
            // transparent.
            var opacity = Shapes
                .ElementAtOrDefault(row / Cell * Columns + column / Cell)
                .Opacity?.Invoke(point.X, point.Y, point.Length, MathF.Atan2(point.X, point.Y))
                ?? 0;
            pixels[i * 4 + 3] = (byte)(MathEx.Clamp01(opacity) * byte.MaxValue);
        }
        using var image = SKImage.FromPixelCopy(new(Side, Side, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels);
        using var png = image.Encode();
        context.Assets.Add(
            TexturePath,
            PictureFile.Write("", new(0, 0, Side, Side), default, 1, false, png.ToArray()),
            at
        );
        MaterialStep.Add(
            context,
            MaterialPath,
            MapNode.Of(at, ("shader", Shader.Effect.Name), ("_MainTex", TexturePath))
        );
    }

    private static float Abs(float x) => MathF.Abs(x);

    private static float Square(float x) => x * x;

    /// <summary>
    /// The smooth step 3x² - 2x³ on clamped input: 0 at or below 0, 0.5 at 0.5 and 1 from 1 on,
    /// level at both ends.
    /// </summary>
    private static float Soft(float x) => Square(MathEx.Clamp01(x)) * (3 - 2 * MathEx.Clamp01(x));

    /// <summary>
    /// A faint fill of 0.25 out to 0.98, with a solid border from 0.92; there the sum reaches 1.25
    /// and relies on the clamp in Add.
    /// </summary>
    private static float Framed(float reach) => Inside(0.98f - reach) * (0.25f + Inside(reach - 0.92f));

    /// <summary>An edge about two pixels wide around distance 0.</summary>
    private static float Inside(float distance) => MathEx.Clamp01(distance * 32 + 0.5f);

    /// <summary>
    /// A circle of radius 0.62 around (0, -0.3) below, and a cosine that closes to a tip near y =
    /// 0.93 above. Both give 0.62 - |x| at y = -0.3, so they meet without a step.
    /// </summary>
    private static float Teardrop(float x, float y) =>
        y < -0.3f ? 0.62f - new Vector2(x, y + 0.3f).Length : 0.62f * MathF.Cos((y + 0.3f) * 1.28f) - Abs(x);

    /// <summary>
    /// Distance inside a star with its first spike at +y. The angle is folded onto half a spike,
    /// from 0 at the tip to PI / count at the notch, so one straight edge from tip to notch serves
    /// for all of them. The dot product with that edge's normal is positive on the centre's side.
    /// </summary>
    private static float Spikes(float r, float a, int count, float inner)
    {
        var half = MathF.PI / count;
        var fold = Abs(MathEx.Repeat(a + half, 2 * half) - half);
        var (tip, notch) = (new Vector2(0, 0.96f), new Vector2(MathF.Sin(half), MathF.Cos(half)) * inner);
        var edge = (notch - tip).Normalized;
        return Vector2.Dot(new Vector2(MathF.Sin(fold), MathF.Cos(fold)) * r - tip, new(edge.Y, -edge.X));
    }
}
