namespace Kelm.Game;

/// <summary>A flight path that bows to a random side, so that no two flights look alike.</summary>
public sealed class QuadraticBezierForCrystal : IPoolObj
{
    private const float Epsilon = 0.001f;

    public Vector2 P0 { get; private set; }
    public Vector2 P1 { get; private set; }
    public Vector2 P2 { get; private set; }

    /// <summary>0 at the start and 1 at the end; the owner drives it.</summary>
    public float t { get; set; }

    public void Init(Vector2 p0, Vector2 p2)
    {
        (P0, P1, P2) = (p0, p0, p2);
        var chord = p2 - p0;
        if (chord.Length < Epsilon)
        {
            SLogger.Error("两点重合");
            return;
        }
        var along = VisualRandom.Range(0.1f, 0.4f);
        var aside = VisualRandom.Range(0.3f, 0.7f) * (VisualRandom.Value > 0.5f ? 1 : -1);
        P1 = p0 + chord * along + new Vector2(chord.Y, -chord.X) * aside;
        if (Math.Abs(chord.X) < Epsilon)
        {
            SLogger.Error("两点x坐标重合");
        }
        else if (Math.Abs(chord.Y) < Epsilon)
        {
            SLogger.Error("两点y坐标重合");
        }
    }

    /// <summary>The point at <see cref="t"/>.</summary>
    public Vector2 Next()
    {
        t = Math.Min(t, 1);
        return (1 - t) * (1 - t) * P0 + 2 * t * (1 - t) * P1 + t * t * P2;
    }

    public void Reset() => (P0, P1, P2, t) = (default, default, default, 0);
}
