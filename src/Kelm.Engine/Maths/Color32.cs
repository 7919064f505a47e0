namespace Kelm.Engine;

/// <summary>A colour in four bytes, as vertices and pixels hold it.</summary>
public record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static byte ToByte(float channel) => (byte)(MathEx.Clamp01(channel) * 255 + 0.5f);
}
