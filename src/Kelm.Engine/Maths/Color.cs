/*
 * Holds a colour as four floats and converts it to and from bytes, HTML text and Vector4. The
 * operators work channel by channel, alpha included, and do not clamp, so a channel may leave 0..1
 * until the conversion to Color32 brings it back. TryParseHtml reads hex digits itself and hands
 * text without a "#" to Named, while FromRgb and ToHtml go through the implicit conversions of
 * Color32.
 */
using System.Globalization;

namespace Kelm.Engine;

/// <summary>A colour with straight alpha, each channel nominally 0..1.</summary>
public record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => default;
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);

    /// <summary>
    /// The bytes run red, green, blue from the top: 0xFFA500 gives 255, 165, 0, which the implicit
    /// conversion divides by 255.
    /// </summary>
    public static Color FromRgb(uint rgb) => new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>Reads #rgb, #rgba, #rrggbb, #rrggbbaa or a basic colour name. On failure the colour is white.</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        if (text is not ['#', .. var digits])
        {
            // Names match exactly and in lower case, so "Red" and empty text both fail.
            var named = Named(text);
            color = named ?? White;
            return named is not null;
        }
        color = White;
        // The length test comes first, so at most eight digits reach the parser and the value fits
        // 32 bits. The style allows no sign, space or "0x".
        if (
            digits.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, null, out var value)
        )
        {
            return false;
        }
        // Short forms have 4 bits per channel. Dividing by their own maximum of 15 makes #f00
        // equal to #ff0000.
        var bits = digits.Length > 4 ? 8 : 4;
        var max = (1u << bits) - 1;
        // Without alpha digits, a full alpha is appended so that four channels are present: #f80
        // turns from 0xF80 into 0xF80F.
        if (digits.Length is 3 or 6)
        {
            value = value << bits | max;
        }
        // Red is in the highest bits, hence index 3. 0xF80F reads as 15/15, 8/15, 0/15 and 15/15.
        color = new(Channel(3), Channel(2), Channel(1), Channel(0));
        return true;

        float Channel(int index) => (value >> (index * bits) & max) / (float)max;
    }

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) => a + (b - a) * t;

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>The six digits RRGGBB, without a "#".</summary>
    public readonly string ToHtml()
    {
        // The conversion clamps and rounds, so a red of 1.5 is written as FF. Alpha is left out.
        Color32 c = this;
        return $"{c.R:X2}{c.G:X2}{c.B:X2}";
    }

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    public static explicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// These are the HTML meanings, which differ from the properties in places: "green" is the
    /// half-bright 0x008000 while Green is "lime", and "yellow" is pure, unlike Yellow.
    /// </summary>
    private static Color? Named(ReadOnlySpan<char> name) =>
        name switch
        {
            "white" => White,
            "black" => Black,
            "grey" or "gray" => Grey,
            "red" => Red,
            "green" => FromRgb(0x008000),
            "lime" => Green,
            "blue" => Blue,
            "yellow" => FromRgb(0xFFFF00),
            "cyan" => FromRgb(0x00FFFF),
            "magenta" => FromRgb(0xFF00FF),
            "orange" => FromRgb(0xFFA500),
            "purple" => FromRgb(0x800080),
            _ => null,
        };
}
