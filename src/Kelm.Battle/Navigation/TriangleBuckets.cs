namespace Kelm.Battle;

/// <summary>
/// Square buckets over the mesh, each listing the triangles that may hold its points, in index order, with a copy of
/// each one's outline so that a search of a bucket reads one array.
/// </summary>
internal sealed class TriangleBuckets
{
    /// <summary>Buckets are 1024 thousandths wide.</summary>
    private const int SizeShift = 10;

    /// <summary>
    /// A flat triangle holds every point of its line, inside its bounds or not: it is listed in each bucket of the
    /// 2048-wide squares that its bounds reach, as far out as a point can be found in it.
    /// </summary>
    private const int FlatSizeShift = 11;

    private const int BucketsPerFlatSquare = 1 << (FlatSizeShift - SizeShift);

    private readonly MeshPoint mOrigin;
    private readonly int mColumns;
    private readonly int mRows;
    private readonly Candidate[]?[] mBuckets = [];

    public TriangleBuckets(NavTriangle[] triangles)
    {
        if (triangles.Length == 0)
        {
            return;
        }

        mOrigin = new MeshPoint(triangles.Min(t => t.Min.X), triangles.Min(t => t.Min.Z));

        // Whole squares of the flat triangles' size, so that every bucket lies in one.
        mColumns = SquareStart(triangles.Max(t => Column(t.Max))) + BucketsPerFlatSquare;
        mRows = SquareStart(triangles.Max(t => Row(t.Max))) + BucketsPerFlatSquare;
        var lists = new List<Candidate>?[mColumns * mRows];
        foreach (var triangle in triangles)
        {
            var (first, last) = (Cell(triangle.Min), Cell(triangle.Max));
            if (triangle.Outline.IsFlat)
            {
                first = (SquareStart(first.Column), SquareStart(first.Row));
                last = (
                    SquareStart(last.Column) + BucketsPerFlatSquare - 1,
                    SquareStart(last.Row) + BucketsPerFlatSquare - 1
                );
            }

            for (var row = first.Row; row <= last.Row; row++)
            {
                for (var column = first.Column; column <= last.Column; column++)
                {
                    (lists[row * mColumns + column] ??= []).Add(new Candidate(triangle));
                }
            }
        }

        mBuckets = Array.ConvertAll(lists, list => list?.ToArray());
        foreach (var triangle in triangles)
        {
            triangle.HoldsItsInsideAlone = IsAlone(triangle);
        }
    }

    /// <summary>The candidates for a point; none beyond the mesh's bounds.</summary>
    public ReadOnlySpan<Candidate> At(MeshPoint p)
    {
        var (column, row) = Cell(p);
        return (uint)column < mColumns && (uint)row < mRows ? mBuckets[row * mColumns + column] : default;
    }

    // A point strictly inside a triangle lies within its bounds, so only the candidates of the buckets there can hold it
    // too.
    private bool IsAlone(NavTriangle triangle)
    {
        var (first, last) = (Cell(triangle.Min), Cell(triangle.Max));
        for (var row = first.Row; row <= last.Row; row++)
        {
            for (var column = first.Column; column <= last.Column; column++)
            {
                foreach (ref readonly var candidate in mBuckets[row * mColumns + column].AsSpan())
                {
                    if (candidate.Triangle != triangle && !triangle.Outline.IsApartFrom(candidate.Outline))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private static int SquareStart(int cell) => cell / BucketsPerFlatSquare * BucketsPerFlatSquare;

    private (int Column, int Row) Cell(MeshPoint p) => (Column(p), Row(p));

    private int Column(MeshPoint p) => (p.X - mOrigin.X) >> SizeShift;

    private int Row(MeshPoint p) => (p.Z - mOrigin.Z) >> SizeShift;

    internal readonly struct Candidate(NavTriangle triangle)
    {
        public readonly TriangleOutline Outline = triangle.Outline;
        public readonly int Region = triangle.Region;
        public readonly NavTriangle Triangle = triangle;
    }
}
