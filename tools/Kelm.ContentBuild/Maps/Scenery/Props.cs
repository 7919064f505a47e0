/*
 * Turns a foot position and a size into triangles on a shared SceneryMesh. Solid props go through
 * Turn, which spins an outline into rings for AddRings, while grass goes through Blades, which
 * adds single triangles. Colours come from the MapLook, many of them varied a little. The same
 * Random serves shapes, colours and the callers' own Between and Chance, so the order of calls
 * decides how each prop turns out.
 */
using Kelm.Engine;
using static Kelm.ContentBuild.MapLook;

namespace Kelm.ContentBuild;

/// <summary>The things that stand on a map, each a little different from the last.</summary>
internal sealed class Props(SceneryMesh mesh, MapLook look, Random random)
{
    public static readonly Color Bark = Color.FromRgb(0x9A6A45);

    /// <summary>Outlines turned about the vertical: radius and height of each ring, for a size of 1.</summary>
    private static readonly Vector2[] Boulder = [new(0.9f, -0.1f), new(1, 0.45f), new(0.6f, 0.95f), new(0, 1.1f)];
    private static readonly Vector2[] Ball =
    [
        new(0.55f, 0),
        new(1, 0.5f),
        new(0.9f, 1.1f),
        new(0.5f, 1.5f),
        new(0, 1.62f),
    ];
    private static readonly Vector2[] Cone = [new(1, 0), new(0, 1.35f)];
    /// <summary>
    /// Starts below the foot so that no gap shows at the ground; the open top must end inside the
    /// crown.
    /// </summary>
    private static readonly Vector2[] Trunk = [new(0.26f, -0.1f), new(0.17f, 1)];
    /// <summary>
    /// The rim must come before the centre for the face to point up. At radius 0 all corners meet,
    /// and AddTriangle drops the empty half of each quad.
    /// </summary>
    private static readonly Vector2[] Disc = [new(1, 0), new(0, 0)];

    public void Tree(Vector3 foot, float size)
    {
        var leaves = Vary(Pick(look.Leaves));
        Shadow(foot, size * 1.05f);
        Turn(foot, Trunk, size, 5, Bark);
        // The crown starts at 0.75 of the size and the trunk ends at 1, so the crown hides the
        // trunk's open end.
        Turn(foot + Vector3.Up * size * 0.75f, Ball, size, 7, leaves, 0.07f);
    }

    public void Pine(Vector3 foot, float size)
    {
        const int Tiers = 3;
        var needles = Vary(Shade(look.Leaves[0], -0.12f));
        Shadow(foot, size * 0.95f);
        Turn(foot, Trunk, size * 0.8f, 5, Bark);
        for (var tier = 0; tier < Tiers; tier++)
        {
            // For a size of 1 the cones start at 0.5, 1.1 and 1.7 with radii of 1, 0.78 and 0.56.
            // Each starts below the tip of the one beneath, so they overlap without gaps.
            Turn(
                foot + Vector3.Up * size * (0.5f + tier * 0.6f),
                Cone,
                size * (1 - tier * 0.22f),
                7,
                Shade(needles, tier * 0.08f)
            );
        }
    }

    public void Bush(Vector3 foot, float size)
    {
        Shadow(foot, size);
        // Sinking the ball by a quarter brings its widest ring down to 0.25 above the foot, so it
        // reads as a bush and not as a crown without a trunk.
        Turn(
            foot + Vector3.Down * size * 0.25f,
            Ball,
            size,
            6,
            Vary(look.Leaves[random.Next(Math.Min(2, look.Leaves.Count))]),
            0.08f
        );
    }

    public void Rock(Vector3 foot, float size)
    {
        Shadow(foot, size);
        Stone(foot, size);
    }

    public void Stone(Vector3 foot, float size) =>
        Turn(foot, Boulder, size, 5 + random.Next(2), Vary(look.Rock), 0.05f);

    public void Flower(Vector3 foot)
    {
        Turn(foot + Vector3.Up * 0.12f, Disc, 0.13f, 5, Pick(look.Flowers));
        // Raised 0.02 above the petals, because two discs at one height would flicker.
        Turn(foot + Vector3.Up * 0.14f, Disc, 0.05f, 4, Color.FromRgb(0xFFC531));
    }

    public void LilyPad(Vector3 foot) => Turn(foot, Disc, Between(0.25f, 0.42f), 7, Vary(look.Ground));

    public void Tuft(Vector3 foot) =>
        Blades(foot, 3, 0.3f, 0.06f, Shade(look.Ground, -0.14f), Shade(look.Ground, -0.05f));

    public void TallGrass(Vector3 foot) =>
        Blades(foot, 4, Between(0.95f, 1.25f), 0.17f, Shade(look.Cover, -0.2f), Shade(Vary(look.Cover), 0.35f));

    public float Between(float least, float most) => least + random.NextSingle() * (most - least);

    public bool Chance(float share) => random.NextSingle() < share;

    // The battle camera always looks along +z, so a blade is one triangle that faces it.
    private void Blades(Vector3 foot, int count, float height, float halfWidth, Color root, Color tip)
    {
        for (var blade = 0; blade < count; blade++)
        {
            // Runs evenly from -0.5 to 0.5: three blades get -0.5, 0 and 0.5. The count must be at
            // least 2, as it is divided by one less.
            var lean = blade / (count - 1f) - 0.5f;
            var at = foot + new Vector3(lean * halfWidth * 2, 0, Between(-1, 1) * halfWidth);
            var top =
                at + new Vector3(lean * 0.6f + Between(-0.1f, 0.1f), Between(0.75f, 1), Between(0, 0.25f)) * height;
            // Only the tip carries sway, so the roots stay put. The upward normal lights the
            // blades like flat ground.
            mesh.AddTriangle(
                SceneryMesh.At(at + Vector3.Left * halfWidth, root),
                SceneryMesh.At(top, tip, sway: height),
                SceneryMesh.At(at + Vector3.Right * halfWidth, root),
                Vector3.Up
            );
        }
    }

    // Lies under the walkable ground's layer, so it never darkens where the fight is.
    private void Shadow(Vector3 foot, float size) =>
        Turn(foot + new Vector3(0.25f * size, 0.01f, -0.15f * size), Disc, size * 1.1f, 8, Shade(look.Rough, -0.22f));

    /// <summary>
    /// One bulge is drawn per side and shared by all rings, so the facets run straight from bottom
    /// to top. Lightening counts from the second band: 0.07 on a ball gives its four bands -0.07,
    /// 0, 0.07 and 0.14.
    /// </summary>
    private void Turn(Vector3 foot, Vector2[] outline, float size, int sides, Color colour, float lightening = 0)
    {
        var turn = Between(0, MathF.Tau);
        var bulges = Enumerable.Range(0, sides).Select(_ => Between(0.9f, 1.1f)).ToArray();
        Vector3 Corner(Vector2 ring, int side)
        {
            var (sin, cos) = MathF.SinCos(turn + side * MathF.Tau / sides);
            return foot + new Vector3(sin * ring.X * bulges[side], ring.Y, cos * ring.X * bulges[side]) * size;
        }

        mesh.AddRings(
            [.. outline.Select(ring => Enumerable.Range(0, sides).Select(side => Corner(ring, side)).ToArray())],
            band => Shade(colour, (band - 1) * lightening)
        );
    }

    /// <summary>
    /// Needs at least one colour, which MapLook ensures by falling back to its own list.
    /// </summary>
    private Color Pick(IReadOnlyList<Color> colours) => colours[random.Next(colours.Count)];

    private Color Vary(Color colour) => Shade(colour, Between(-0.06f, 0.06f));
}
