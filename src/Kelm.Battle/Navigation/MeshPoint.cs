using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>A ground point in thousandths of a world unit, with the exact predicates that the nav-mesh rests on.</summary>
public readonly record struct MeshPoint(int X, int Z)
{
    /// <summary>Far outside any map, yet small enough that no product of coordinates overflows 64 bits.</summary>
    public const int MaxCoordinate = 1_000_000;

    private const float PerUnit = 1000f;
    private const float UnitsPerStep = 0.001f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static MeshPoint From(Float3 position) => new(Round(position.X), Round(position.Z));

    public Float3 ToFloat() => new(X * UnitsPerStep, 0, Z * UnitsPerStep);

    /// <summary>Negative when <paramref name="p"/> lies right of the line from a to b, 0 when it lies on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Cross(MeshPoint a, MeshPoint b, MeshPoint p) =>
        (long)(p.Z - a.Z) * (b.X - a.X) - (long)(p.X - a.X) * (b.Z - a.Z);

    public static bool SegmentsIntersect(MeshPoint a, MeshPoint b, MeshPoint c, MeshPoint d) =>
        Cross(a, b, c) <= 0 != Cross(a, b, d) <= 0 && Cross(c, d, a) <= 0 != Cross(c, d, b) <= 0;

    public static long SqrDistance(MeshPoint a, MeshPoint b)
    {
        long dx = a.X - b.X;
        long dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Where the line through s1 and e1 meets the line through s2 and e2; false when they are parallel.</summary>
    public static bool IntersectionPoint(MeshPoint s1, MeshPoint e1, MeshPoint s2, MeshPoint e2, out MeshPoint point)
    {
        long ax = e1.X - s1.X;
        long az = e1.Z - s1.Z;
        long bx = e2.X - s2.X;
        long bz = e2.Z - s2.Z;
        var n = bz * ax - bx * az;
        var m = bx * (s1.Z - s2.Z) - bz * (s1.X - s2.X);
        point = new MeshPoint(s1.X + (int)Divide(ax * m, n), s1.Z + (int)Divide(az * m, n));
        return n != 0;
    }

    public static MeshPoint ClosestOnSegment(MeshPoint a, MeshPoint b, MeshPoint p)
    {
        long dx = b.X - a.X;
        long dz = b.Z - a.Z;
        var along = dx * (p.X - a.X) + dz * (p.Z - a.Z);
        var sqrLength = dx * dx + dz * dz;
        if (along <= 0)
        {
            return a;
        }

        if (along >= sqrLength)
        {
            return b;
        }

        return new MeshPoint(a.X + (int)Divide(dx * along, sqrLength), a.Z + (int)Divide(dz * along, sqrLength));
    }

    /// <summary>The quotient rounded half away from zero; 0 for a zero denominator.</summary>
    public static long Divide(long numerator, long denominator)
    {
        if (denominator == 0)
        {
            return 0;
        }

        var half = denominator / 2;
        var biased = (numerator ^ denominator) >= 0 ? numerator + half : numerator - half;
        return denominator == -1 ? -biased : biased / denominator;
    }

    private static int Round(float units) =>
        Math.Clamp((int)MathF.Round(units * PerUnit, MidpointRounding.ToEven), -MaxCoordinate, MaxCoordinate);
}
