/*
 * Turns a colour's text into eight hex digits in a fixed order: match the pattern, look up the
 * name or take the digits, fill in the opacity, shade, then fade. TryResolve returns null for text
 * that does not match or a name that is unknown, and Resolve turns that null into a mistake at the
 * colour's place.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kelm.ContentBuild;

/// <summary>
/// The named colours of "palette.yaml". A colour is a name or "#rrggbb[aa]", then optionally "+n" or "-n" (percent
/// toward white or toward night) and "/n" (percent opacity): "gold", "gold-30", "#000000/50".
/// </summary>
public sealed partial class Palette(SourceTree sources)
{
    private const string File = "palette.yaml";

    private static readonly float[] White = [255, 255, 255];
    private static readonly float[] Night = [0x14, 0x1B, 0x33];

    /// <summary>
    /// Without the file only hex colours resolve, and every name is unknown.
    /// </summary>
    private readonly MapNode? mNames = sources.Exists(File) ? sources.Load(File).AsMap() : null;

    /// <summary>The colour as "#rrggbbaa".</summary>
    public string Resolve(Node colour) =>
        TryResolve(colour.AsText()) ?? throw colour.Fail($"there is no colour {colour}");

    public string? TryResolve(string colour)
    {
        if (Pattern().Match(colour) is not { Success: true, Groups: var parts })
        {
            return null;
        }

        var hex = parts["name"].Success
            ? mNames?.Find(parts["name"].Value)?.AsText().TrimStart('#')
            : parts["hex"].Value;
        if (hex is null)
        {
            return null;
        }

        // Six digits get FF as their opacity, so "#000000" counts as "#000000FF".
        var channels = Convert.FromHexString(hex.PadRight(8, 'F'));
        if (parts["shade"].Success)
        {
            var shade = Percent(parts["shade"]);
            for (var i = 0; i < 3; i++)
            {
                // A shade of +50 takes a channel of 0 to 127.5, rounded to 128.
                channels[i] = (byte)
                    Math.Round(float.Lerp(channels[i], (shade > 0 ? White : Night)[i], Math.Abs(shade)));
            }
        }
        if (parts["opacity"].Success)
        {
            // Scales the opacity that the colour already has: "/50" takes 80 to 40 in hex.
            channels[3] = (byte)Math.Round(channels[3] * Percent(parts["opacity"]));
        }

        return "#" + Convert.ToHexString(channels);
    }

    /// <summary>
    /// Three digits can exceed 100, so "+250" counts as 1.
    /// </summary>
    private static float Percent(Group group) =>
        Math.Clamp(int.Parse(group.Value, CultureInfo.InvariantCulture) / 100f, -1, 1);

    [GeneratedRegex(
        @"^(#(?<hex>([0-9a-fA-F]{2}){3,4})|(?<name>[a-z_]+))(?<shade>[+-]\d{1,3})?(/(?<opacity>\d{1,3}))?$"
    )]
    private static partial Regex Pattern();
}
