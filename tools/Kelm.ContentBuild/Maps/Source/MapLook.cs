/*
 * Reads a map's colours from its look node, resolving them through the palette and using built-in
 * ones for missing keys. Shade, used by the scenery classes, derives lighter and darker tones, so
 * a map needs to name only base colours.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>The colours of a map's scenery and pictures.</summary>
internal sealed class MapLook
{
    private static readonly Color Night = Color.FromRgb(0x141B33);

    public MapLook(Palette palette, MapNode look)
    {
        Color Parse(Node colour) => Color.TryParseHtml(palette.Resolve(colour), out var parsed) ? parsed : default;
        Color One(string key, uint fallback) => look.Find(key) is { } colour ? Parse(colour) : Color.FromRgb(fallback);
        // A given list replaces the fallback as a whole. The result is never empty, which random
        // picks rely on.
        Color[] Some(string key, params uint[] fallback) =>
            look.List(key).Count > 0 ? [.. look.List(key).Select(Parse)] : [.. fallback.Select(Color.FromRgb)];

        look.Only("ground", "lane", "water", "rock", "cover", "leaves", "flowers");
        Ground = One("ground", 0x6CC251);
        Lane = One("lane", 0xE8CF94);
        Water = One("water", 0x3DB4E6);
        Rock = One("rock", 0xB4BCCB);
        Cover = One("cover", 0x1F9A6B);
        // Order and repeats count: pines use the first colour, bushes the first two, and trees
        // any, so the repeated one here is picked two times in six.
        Leaves = Some("leaves", 0x3E9E4A, 0x55B548, 0x2F8F5B, 0x8CCB45, 0x3E9E4A, 0xF4A9C4);
        Flowers = Some("flowers", 0xFFFFFF, 0xFFE066, 0xFF9EC4);
    }

    public Color Ground { get; }
    public Color Lane { get; }
    public Color Water { get; }
    public Color Rock { get; }

    /// <summary>Of the tall grass that hides units.</summary>
    public Color Cover { get; }
    public IReadOnlyList<Color> Leaves { get; }
    public IReadOnlyList<Color> Flowers { get; }

    /// <summary>The ground that cannot be walked on.</summary>
    public Color Rough => Shade(Ground, -0.2f);

    /// <summary>Toward white above 0, toward night below.</summary>
    public static Color Shade(Color colour, float amount) =>
        Color.Lerp(colour, amount > 0 ? Color.White : Night, Math.Abs(amount));
}
