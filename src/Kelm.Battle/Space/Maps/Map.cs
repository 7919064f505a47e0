namespace Kelm.Battle;

/// <summary>The level's ground: its layout, nav-mesh and spatial grid.</summary>
public sealed partial class Map
{
    private readonly Dictionary<(FactionType Faction, BornType Type), List<BornItem>> mBornData = [];
    private readonly Dictionary<FactionType, List<InvadePoint>> mInvadePointDic = [];
    private readonly Dictionary<FactionType, AreaData> mSoldierPathAreaDic = [];
    private readonly Dictionary<FactionType, AreaData> mBaseAlertAreaDic = [];
    private readonly Dictionary<FactionType, AreaData> mBaseAlertTvDic = [];
    private MapInfo mMapInfo = new();
    private RenderInfo mRenderInfo = new();
    private int mLevelId;

    public GridScene GridScene { get; } = new();

    public int GetLevelID() => mLevelId;

    public int GetMapWidth() => mRenderInfo.MapWidth;

    /// <summary>The extent of both halves together, in world units.</summary>
    public FPVector2 SceneSize => new(mRenderInfo.SceneWidth, mRenderInfo.SceneHeight);

    public Point? GetPoint(int id) => mMapInfo.PointInfo?.PointMap.GetValueOrDefault(id);

    public BuffItemPointInfo? GetBuffItemPointInfo() => mMapInfo.BuffItemPointInfo;

    /// <summary>Null too for a path without a point, which nothing could walk.</summary>
    public MapPath? GetMapPath(int id) =>
        Paths.FirstOrDefault(path => path.Id == id && path.Count > 0 && path.X.Count > 0 && path.Y.Count > 0);

    /// <summary>The length of the longest route on which soldiers press a base.</summary>
    public int GetMaxWaypointCount() => Paths.Where(path => path.PressureIndex != 0).Max(path => (int?)path.Count) ?? 0;

    /// <summary>How many heroes a team may have: as many as the layout's first faction has starts, of any kind.</summary>
    public int GetMaxHeroBornItemCount() =>
        mMapInfo.FactionBornArray?.FactionBornItems.FirstOrDefault()?.BornItems.Count ?? 0;

    public void GetGroupBornInfo(FactionType faction, int index, out FPVector3 position, out FPVector3 rotation) =>
        (position, rotation) = Place(GetBornItem(faction, BornType.Hero, index));

    /// <param name="radius">In hundredths of a unit.</param>
    public void GetTeamBaseBornInfo(FactionType faction, out FPVector3 position, out FPVector3 rotation, out int radius)
    {
        var item = GetBornItem(faction, BornType.TeamBase, 0);
        (position, rotation) = Place(item);
        radius = item.TempData;
    }

    /// <summary>Draws an arrival point on the faction's half; the origin when it has none.</summary>
    public void GetRandInvadePos(FactionType faction, out FPVector3 position)
    {
        var point = mInvadePointDic.TryGetValue(faction, out var points) ? Utils.RandoSampleFromList(points) : null;
        position = point is null ? FPVector3.Zero : MapPlacement.Position(point.X, point.Y);
    }

    public bool IsCharInAlertArea(FactionType faction, FPVector3 pos) => IsIn(mBaseAlertAreaDic, faction, pos);

    public bool IsCharInAlertTvArea(FactionType faction, FPVector3 pos) => IsIn(mBaseAlertTvDic, faction, pos);

    public bool IsSoldierInBasePathArea(FactionType faction, FPVector3 pos) => IsIn(mSoldierPathAreaDic, faction, pos);

    /// <summary>Cuts a tutorial wall out of the walkable ground, or gives the ground back.</summary>
    public static void SetWallState(int wallId, bool raised) =>
        NavMesh.Active = NavMesh.Active?.WithWall(wallId, raised);

    private RepeatedField<MapPath> Paths => mMapInfo.MapPathArray?.MapPathItems ?? [];

    private static bool IsIn(Dictionary<FactionType, AreaData> areas, FactionType faction, FPVector3 pos) =>
        areas.TryGetValue(faction, out var area) && area.ContainsPointInPolygon(pos.XZ);

    private static (FPVector3 Position, FPVector3 Facing) Place(BornItem item) =>
        (MapPlacement.Position(item.X, item.Y), MapPlacement.Facing(item.Rotaiton));

    private BornItem GetBornItem(FactionType faction, BornType type, int index) =>
        mBornData.GetValueOrDefault((faction, type))?.ElementAtOrDefault(index)
        ?? throw new InvalidDataException($"The map of level {mLevelId} has no {type} point {index} for {faction}.");
}
