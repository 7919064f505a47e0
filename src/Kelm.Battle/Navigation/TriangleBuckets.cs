namespace Kelm.Battle;

/// <summary>Square buckets over the mesh, each listing the triangles whose bounds reach into it, in index order.</summary>
internal sealed class TriangleBuckets
{
    /// <summary>Buckets are 2048 thousandths wide.</summary>
    private const int SizeShift = 11;

    private readonly MeshPoint mOrigin;
    private readonly int mColumns;
    private readonly int mRows;
    private readonly List<NavTriangle>?[] mBuckets = [];

    public TriangleBuckets(NavTriangle[] triangles)
    {
        if (triangles.Length == 0)
        {
            return;
        }

        mOrigin = new MeshPoint(triangles.Min(t => t.Min.X), triangles.Min(t => t.Min.Z));
        mColumns = triangles.Max(t => Column(t.Max)) + 1;
        mRows = triangles.Max(t => Row(t.Max)) + 1;
        mBuckets = new List<NavTriangle>?[mColumns * mRows];
        foreach (var triangle in triangles)
        {
            for (var row = Row(triangle.Min); row <= Row(triangle.Max); row++)
            {
                for (var column = Column(triangle.Min); column <= Column(triangle.Max); column++)
                {
                    (mBuckets[row * mColumns + column] ??= []).Add(triangle);
                }
            }
        }
    }

    public List<NavTriangle>? At(MeshPoint p)
    {
        var column = Column(p);
        var row = Row(p);
        return (uint)column < mColumns && (uint)row < mRows ? mBuckets[row * mColumns + column] : null;
    }

    private int Column(MeshPoint p) => (p.X - mOrigin.X) >> SizeShift;

    private int Row(MeshPoint p) => (p.Z - mOrigin.Z) >> SizeShift;
}
