/*
 * Describes a rectangle by corner and size, and derives its other edges on each read. The
 * containment and overlap tests compare those edges and expect sizes of zero or more. Intersect
 * works on corners and returns through FromMinMax.
 */
namespace Kelm.Engine;

/// <summary>An axis-aligned rectangle, given by its lower left corner and its size.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Unit => new(0, 0, 1, 1);
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(XMax, YMax);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// The corners are not sorted; a max below min gives a negative size.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);

    /// <summary>The lower edges count as inside, the upper ones do not.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    public readonly Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        // Raising max to at least min gives disjoint rectangles a size of zero, not a negative
        // one: x ranges 0..2 and 5..6 give 5..5.
        return FromMinMax(min, Vector2.Max(min, Vector2.Min(Max, other.Max)));
    }

    public override readonly string ToString() => $"{Min} + {Size}";
}
