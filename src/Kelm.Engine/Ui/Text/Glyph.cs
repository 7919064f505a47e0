using SkiaSharp;

namespace Kelm.Engine;

/// <summary>A character's shape in one typeface, with its advance as a fraction of the font size.</summary>
internal sealed record Glyph(SKFont Face, ushort Id, float Advance);
