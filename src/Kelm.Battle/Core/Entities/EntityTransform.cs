namespace Kelm.Battle;

/// <summary>Where an entity stands, which way it faces and how large it is; every real change is announced.</summary>
public sealed class EntityTransform : EntityComponent
{
    public FPVector3 Position { get; private set; }

    /// <summary>The facing as a direction, not as angles.</summary>
    public FPVector3 Rotation { get; private set; }
    public FP Scale { get; private set; }

    public BTEvent<ObjHandle, FPVector3> OnPositionChange { get; } = new();
    public BTEvent<ObjHandle, FPVector3> OnRotationChange { get; } = new();
    public BTEvent<ObjHandle, FP> OnScaleChange { get; } = new();

    public void Init()
    {
        Position = Rotation = FPVector3.Zero;
        Scale = FP._1;
    }

    /// <summary>With <paramref name="immediate"/> the presentation jumps there instead of gliding.</summary>
    public void SetPosition(FPVector3 position, bool immediate = false)
    {
        if (position == Position)
        {
            return;
        }
        Position = position;
        OnPositionChange.Invoke(entity.handle, position);
        Sync.SyncPositionChange(entity.Eid, position, immediate);
    }

    public void SetRotation(FPVector3 facing, bool immediate = false)
    {
        if (facing == Rotation)
        {
            return;
        }
        Rotation = facing;
        OnRotationChange.Invoke(entity.handle, facing);
        Sync.SyncRotationChange(entity.Eid, facing, immediate);
    }

    public void SetScale(FP scale)
    {
        if (scale == Scale)
        {
            return;
        }
        Scale = scale;
        OnScaleChange.Invoke(entity.handle, scale);
        Sync.SyncScaleChange(entity.Eid, scale);
    }

    public override void Reset()
    {
        OnPositionChange.Clear();
        OnRotationChange.Clear();
        OnScaleChange.Clear();
        Position = Rotation = FPVector3.Zero;
        Scale = FP._0;
    }
}
