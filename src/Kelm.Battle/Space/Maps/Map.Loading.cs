/*
 * Fills the map from a level number. Init looks up the level and its layout and checks the scene
 * size before anything else, because the later steps read mMapInfo. It then sets up the grid, the
 * nav-mesh and the tables of start points, arrival points and areas that the map's queries read.
 * CreateMap works from the layout that Init stored, so it has to come after it. The nav-mesh sits
 * in the static NavMesh.Active, so Release takes it away from whoever reads it there.
 */
namespace Kelm.Battle;

public sealed partial class Map
{
    /// <exception cref="BattlePreparationException">
    /// The level, its layout or its nav-mesh is missing or unsound. Going on would play another battle than the peers.
    /// </exception>
    public void Init(int levelId)
    {
        var level = Table.Instance.GetLevelProp(levelId)
            ?? throw new BattlePreparationException($"There is no level {levelId}.");
        mMapInfo = Table.Instance.GetMapInfo(level.Map)
            ?? throw new BattlePreparationException($"Map {level.Map} cannot be read.");
        // A missing RenderInfo fails this pattern too. The bounds let the casts to byte below keep
        // their value: 255 passes, while 256, which an unchecked cast would turn into 0, is
        // refused here.
        if (
            mMapInfo.RenderInfo
            is not { SceneWidth: >= 0 and <= byte.MaxValue, SceneHeight: >= 0 and <= byte.MaxValue } scene
        )
        {
            throw new BattlePreparationException(
                $"Map {level.Map} has no scene size of at most {byte.MaxValue} units."
            );
        }

        mLevelId = levelId;
        mRenderInfo = scene;
        GridScene.Init((byte)scene.SceneWidth, (byte)scene.SceneHeight);
        LoadNavGraph();
        InitBornData();
        InitInvadeData();
        InitAreas();
    }

    public void CreateMap()
    {
        // An empty wall list still counts as present. Only a missing one skips this block, and the
        // guide points are then skipped with the walls.
        if (mMapInfo.WallItemArray is { } walls)
        {
            CreateGuideWall(walls);
            CreateGuidePoint();
        }
        foreach (var grass in mMapInfo.GrassAreaArray?.GrassAreaItems ?? [])
        {
            GameWorld.Instance.EntityMgr.CreateGrass(grass);
        }
    }

    public void Release()
    {
        GridScene.Release();
        NavMesh.Active = null;
    }

    private static void CreateGuideWall(GuideWallArray walls) =>
        SyncMgr.Instance.SyncGuideWallInit(
            walls.WallItems.Select(wall => new GuideWallInfo
            {
                Id = wall.Id,
                X = wall.X,
                Y = wall.Y,
                Length = wall.Length,
                Width = wall.Width,
                Angle = wall.Angle,
                EffectScale = wall.EffectScale,
                EffectOffset = wall.EffectOffset,
            })
        );

    private void CreateGuidePoint()
    {
        if (mMapInfo.PointInfo?.PointMap.Values is { } points)
        {
            SyncMgr.Instance.SyncGuidePointInit(
                points.Select(point => new GuidePointInfo
                {
                    Id = point.Id,
                    X = point.X,
                    Y = point.Y,
                })
            );
        }
    }

    private void LoadNavGraph()
    {
        var path = Table.MapFilePath(mMapInfo.NavFilename);
        var bytes = Table.Instance.LoadAllBytes(path);
        // Released before the result is looked at, so that a failed read gives the resource back
        // as well.
        Table.Instance.ReleaseResource(path);
        if (bytes is null)
        {
            SLogger.ErrorFormat("load file failed. filename:{0}", mMapInfo.NavFilename);
            throw new BattlePreparationException($"Nav-mesh {mMapInfo.NavFilename} cannot be read.");
        }
        // Unsound data is turned into the exception that Init declares; other kinds of exception
        // pass through unchanged.
        try
        {
            NavMesh.Active = NavMesh.Load(bytes);
        }
        catch (InvalidDataException unsound)
        {
            throw new BattlePreparationException($"Nav-mesh {mMapInfo.NavFilename}: {unsound.Message}");
        }
    }

    private void InitBornData()
    {
        // The faction is the entry's place in the list, not a field of the entry: the first one is
        // faction 0.
        foreach (var (faction, items) in (mMapInfo.FactionBornArray?.FactionBornItems ?? []).Index())
        {
            foreach (var ofType in items.BornItems.GroupBy(item => (BornType)item.BornType))
            {
                // Grouping keeps the layout's order, so the index given to GetBornItem counts only
                // points of the same type: with types A, B, A, index 1 of A is the third item.
                mBornData[((FactionType)faction, ofType.Key)] = [.. ofType];
            }
        }
    }

    private void InitInvadeData()
    {
        foreach (var half in (mMapInfo.InvadePointArray?.InvadePointItems ?? []).GroupBy(point => point.BornFaction))
        {
            mInvadePointDic[(FactionType)half.Key] = [.. half];
        }
    }

    // Of two areas of one kind and faction the first stays.
    private void InitAreas()
    {
        foreach (var area in mMapInfo.PathAreaArray?.PathAreaItems ?? [])
        {
            mSoldierPathAreaDic.TryAdd((FactionType)area.BornFaction, new AreaData(area.X, area.Y));
        }

        foreach (var area in mMapInfo.BaseAlertAreaArray?.AlertAreaItems ?? [])
        {
            // Whatever type is not Alert lands in the second table.
            var areas = area.Type == (int)BaseAlertType.Alert ? mBaseAlertAreaDic : mBaseAlertTvDic;
            areas.TryAdd((FactionType)area.Faction, new AreaData(area.X, area.Y));
        }
    }
}
