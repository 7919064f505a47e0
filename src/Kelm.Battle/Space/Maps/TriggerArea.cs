/*
 * Watches a polygon by polling. Init picks the grid cells to search, and on every fourth tick
 * Search lists the heroes, NPCs and fly-magic entities inside the outline. That list is compared
 * with mIn, the handles found inside at the last check: those missing from it get the exit event,
 * those new to it the enter event. Release needs mIn and the skill effect id, so it has to run
 * before Reset clears them.
 */
namespace Kelm.Battle;

/// <summary>Tells characters when they enter and leave a polygon of the map.</summary>
public sealed class TriggerArea : EntityComponent
{
    private const int FramesPerCheck = 4;

    private readonly OrderedSet<ObjHandle> mIn = [];
    private readonly List<ObjHandle> mTmpSearch = [];
    private readonly List<ObjHandle> mTmpOut = [];
    private readonly List<GridScene.Grid> mGrids = [];
    private AreaData? mArea;
    private TriggerAreaType mAreaType;
    private int mSkillEffectId;
    private int mIntervalElapse;

    /// <summary>Bounds and outline are in hundredths of a unit.</summary>
    public void Init(
        int minX,
        int minY,
        int maxX,
        int maxY,
        IReadOnlyList<int> x,
        IReadOnlyList<int> y,
        int skillEffectId,
        TriggerAreaType areaType
    )
    {
        entity.RegisterTick(Tick);
        var area = mArea = new AreaData(x, y);
        mAreaType = areaType;
        mSkillEffectId = skillEffectId;

        var coord = GridScene.GetGridCord(MapPlacement.Ground(minX, minY), MapPlacement.Ground(maxX, maxY));
        var covered = World.Map.GridScene.GetAllGrids(coord, ignoreNodeCount: true);
        // Keeps the cells with at least one corner inside the polygon, so that later searches go
        // through fewer entities.
        mGrids.AddRange(covered.Where(grid => HasCornerIn(grid, area)));
        // A polygon that lies within a single cell holds no corner of it, so the whole covered
        // range is searched instead.
        if (mGrids.Count == 0)
        {
            mGrids.AddRange(covered);
        }
    }

    public override void Release()
    {
        // Zero means that the area has no skill effect, so there is none to take off those still
        // inside.
        if (mSkillEffectId == 0)
        {
            return;
        }

        foreach (var handle in mIn)
        {
            handle.Get<Entity>()?.charNormalStatusEffect?.RemoveStatusEffect(mSkillEffectId, entity.handle, 1, true);
        }
    }

    public override void Reset()
    {
        mIn.Clear();
        mGrids.Clear();
        mArea = null;
        mAreaType = TriggerAreaType.Null;
        mSkillEffectId = mIntervalElapse = 0;
    }

    private static bool HasCornerIn(GridScene.Grid grid, AreaData area) =>
        area.ContainsPointInPolygon(grid.LeftBottom)
        || area.ContainsPointInPolygon(grid.LeftTop)
        || area.ContainsPointInPolygon(grid.RightBottom)
        || area.ContainsPointInPolygon(grid.RightTop);

    private void Tick()
    {
        mIntervalElapse += BattleTimer.DeltaTime;
        // With a frame of 50 the threshold is 200, so the first three ticks return here and the
        // fourth one searches.
        if (mIntervalElapse < BattleTimer.DeltaTime * FramesPerCheck)
        {
            return;
        }

        mIntervalElapse = 0;
        Search();
        NotifyLeavers();
        NotifyNewcomers();
    }

    private void Search()
    {
        mTmpSearch.Clear();
        // The list is already empty at this point, so without an area everyone in mIn counts as
        // having left.
        if (mArea is null || mGrids.Count == 0)
        {
            return;
        }

        foreach (var candidate in World.Map.GridScene.GetAllGridsEntity(mGrids))
        {
            if (
                candidate.entityType.Type is GameEntityType.Hero or GameEntityType.Npc or GameEntityType.FlyMagic
                && mArea.ContainsPointInPolygon(candidate.transform.Position.XZ)
            )
            {
                mTmpSearch.Add(candidate.handle);
            }
        }
    }

    private void NotifyLeavers()
    {
        mTmpOut.Clear();
        foreach (var handle in mIn)
        {
            // Leavers are gathered first and removed in a second loop, because mIn must not change
            // while it is being enumerated.
            if (!mTmpSearch.Contains(handle))
            {
                mTmpOut.Add(handle);
            }
        }
        foreach (var handle in mTmpOut)
        {
            mIn.Remove(handle);
            // The handle may no longer lead to an entity. It has left mIn by then all the same,
            // and just the event is skipped.
            handle.Get<Entity>()?.charData?.OnExitTriggerArea.Invoke(mAreaType);
        }
    }

    private void NotifyNewcomers()
    {
        foreach (var handle in mTmpSearch)
        {
            // Add returns false for a handle already in the set, so a character that stays inside
            // is told once, not at each check.
            if (mIn.Add(handle))
            {
                handle.Get<Entity>()?.charData?.OnEnterTriggerArea.Invoke(mAreaType, entity.handle);
            }
        }
    }
}
