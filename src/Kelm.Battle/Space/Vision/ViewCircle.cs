namespace Kelm.Battle;

/// <summary>A circle of sight that moves with its entity and keeps what its last search found.</summary>
public abstract class ViewCircle : EntityComponent
{
    private int mViewRadius;

    public List<TargetParam> Targets { get; } = [];

    protected FactionType Faction { get; private set; }

    public bool CheckInView(ObjHandle handle) => Targets.Includes(handle);

    public override void Reset()
    {
        SetSight(FactionType.Team1, 0);
        Targets.Clear();
    }

    protected void SetSight(FactionType faction, int radius) => (Faction, mViewRadius) = (faction, radius);

    protected void Search()
    {
        Targets.Clear();
        var circle = ShapeUtil.CreateShapeGroupOnlyCircle(mViewRadius, entity.transform.Position.XZ);
        TargetSearcher.SearchViewTarget(Targets, Faction, circle);
        ClassPoolMgr.Instance.Return(circle);
    }
}
