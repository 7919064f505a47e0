namespace Kelm.Battle;

/// <summary>Gives an entity its hit circle and keeps it in the right cells of the grid.</summary>
public sealed class EntityCollision : EntityComponent
{
    private readonly ShapeCircle mHitShape = new();
    private readonly GridScene.Node mNode;
    private ShapeProp? mShapeProp;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<ObjHandle, FPVector3>? mOnPositionChange;
    private Action<ObjHandle, FP>? mOnScaleChange;

    public EntityCollision() => mNode = new GridScene.Node(this);

    /// <summary>Before scaling.</summary>
    public FP HitCircleRadius { get; set; }

    public bool Init(int hitBoxId)
    {
        if (Table.Instance.GetShapeProp(hitBoxId) is not { ShapeArray: [{ Params: [var radius, ..] }, ..] } row)
        {
            SLogger.ErrorFormat("ShapeProp is null. id:{0}", hitBoxId);
            return false;
        }

        mShapeProp = row;
        HitCircleRadius = MapPlacement.Units(radius);
        entity.transform.OnPositionChange.Add(mOnPositionChange ??= OnPositionChange);
        entity.transform.OnScaleChange.Add(mOnScaleChange ??= OnScaleChange);
        mNode.Attach(World.Map.GridScene, UpdateHitShape());
        return true;
    }

    /// <summary>Stale from a move until the grid's next query; none without a shape row.</summary>
    public ShapeCircle? GetHitShape() => mShapeProp is null ? null : mHitShape;

    /// <summary>Tells the cells which sides may spot the entity now.</summary>
    public void SideChanged() => mNode.SideChanged();

    public override void Release() => mNode.Detach();

    public override void Reset()
    {
        mShapeProp = null;
        mHitShape.Reset();
        HitCircleRadius = 0;
    }

    /// <summary>Rebuilds the circle from the transform and answers the cells under it.</summary>
    internal GridScene.GridCoord UpdateHitShape()
    {
        if (mShapeProp is { } row)
        {
            var (entry, transform) = (row.ShapeArray[0], entity.transform);
            var center = ShapeUtil.CenterOf(entry, transform.Position.XZ, transform.Rotation.XZ, row.Offset);
            mHitShape.Init(entry.Priority, new ShapeCircleData(center, HitCircleRadius * transform.Scale));
        }
        mHitShape.GetAABB(out var min, out var max);
        return GridScene.GetGridCord(min, max);
    }

    private void OnPositionChange(ObjHandle handle, FPVector3 position) => mNode.SetDirty();

    // The cells follow at the next move.
    private void OnScaleChange(ObjHandle handle, FP scale) => mHitShape.Data.Radius = HitCircleRadius * scale;
}
