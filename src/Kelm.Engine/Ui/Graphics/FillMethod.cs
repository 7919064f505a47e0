namespace Kelm.Engine;

/// <summary>The way in which a filled image grows: from the left, from the bottom, or clockwise from the top.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
