namespace Kelm.Battle;

/// <summary>The battle's questions to the active nav-mesh. The main thread's movement preview asks them too.</summary>
public static class PathfinderUtil
{
    private static readonly Lock mLocker = new();
    private static readonly NavSlide sSlide = new();

    /// <summary>The searches that one frame may take, were they limited.</summary>
    private const int MaxPathFindingCount = 2;

    // Searches are counted and never limited: nothing asks for the limit or starts a frame's count, so the count only
    // grows, and what a battle computes never depends on it. Battles on other threads count into it too.
    private static int mPathFindingCount;

    public static void IncreasePathFindingCount() => Interlocked.Increment(ref mPathFindingCount);

    public static bool IsExceedPathFindingCountLimit() => Volatile.Read(ref mPathFindingCount) >= MaxPathFindingCount;

    public static void OnFrameChange() => Volatile.Write(ref mPathFindingCount, 0);

    public static bool PointOnNavmesh(FPVector3 position) =>
        NavMesh.Active?.TriangleAt(ToMeshPoint(position)) is not null;

    /// <summary>The nearest walkable point, at ground height; the position itself when there is no mesh.</summary>
    public static FPVector3 GetNearest(FPVector3 position)
    {
        var point = ToMeshPoint(position);
        if (NavMesh.Active?.Nearest(point) is not { } nearest)
        {
            return position;
        }

        return nearest.Point == point ? new FPVector3(position.X, 0, position.Z) : nearest.Point.ToFloat().ToFP();
    }

    /// <summary>Where a straight move ends: at a walkable destination whatever lies between, else after a slide.</summary>
    public static void InternalMove(FPVector3 startPos, FPVector3 destPos, out FPVector3 realPos)
    {
        var mesh = NavMesh.Active;
        if (mesh?.TriangleAt(ToMeshPoint(destPos)) is not null)
        {
            realPos = destPos;
            return;
        }

        var startPoint = ToMeshPoint(startPos);
        if (mesh?.Nearest(startPoint) is not { } from)
        {
            SLogger.Error("不在导航网格中");
            realPos = startPos;
            return;
        }

        var start = from.Point == startPoint ? Float3.From(startPos) : from.Point.ToFloat();
        lock (mLocker)
        {
            realPos = sSlide.Move(from.Triangle, start, Float3.From(destPos)).ToFP();
        }
    }

    /// <summary>Whether a straight line leaves the mesh, and where it first does. For the battle thread only.</summary>
    public static bool Linecast(FPVector3 from, FPVector3 to, out FPVector3 hit)
    {
        var mesh = NavMesh.Active;
        var exit = mesh?.Nearest(ToMeshPoint(from)) is { } start ? mesh.Search.FindExit(start, ToMeshPoint(to)) : null;
        hit = exit?.ToFloat().ToFP() ?? to;
        return exit is not null;
    }

    private static MeshPoint ToMeshPoint(FPVector3 position) => MeshPoint.From(Float3.From(position));
}
