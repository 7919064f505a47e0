namespace Kelm.Battle;

/// <summary>A circle of sight that moves with its entity and keeps what its last search found.</summary>
public abstract class ViewCircle : EntityComponent
{
    // What the last search found: most searches find the same again, and a team's view gathers its sights anew only
    // when one of them found something else. A search swaps the two lists, which only a gathering reads, and then only
    // for as long as it takes.
    private List<TargetParam> mLastTargets = [];

    // The circle searched, kept for the component's life and moved to its entity at each search, which a sight makes
    // on every second frame: a pooled group taken and given back each time cost as much as half the search.
    private readonly ShapeCircle mCircle = new();
    private readonly ShapeGroup mSight = new();
    private int mViewRadius;

    protected ViewCircle() => mSight.AddShape(mCircle);

    public List<TargetParam> Targets { get; private set; } = [];

    /// <summary>
    /// Goes up whenever the handles in <see cref="Targets"/> change, and never down, also when the component is reused.
    /// </summary>
    internal long TargetsVersion { get; private set; }

    protected FactionType Faction { get; private set; }

    public bool CheckInView(ObjHandle handle) => Targets.Includes(handle);

    public override void Reset()
    {
        SetSight(FactionType.Team1, 0);
        ClearTargets();
        mLastTargets.Clear();
    }

    protected void SetSight(FactionType faction, int radius) => (Faction, mViewRadius) = (faction, radius);

    protected void ClearTargets()
    {
        Targets.Clear();
        TargetsVersion++;
    }

    protected void Search()
    {
        (mLastTargets, Targets) = (Targets, mLastTargets);
        Targets.Clear();
        mCircle.Init(0, ShapeUtil.Circle(mViewRadius, entity.transform.Position.XZ));
        TargetSearcher.SearchViewTarget(Targets, Faction, mSight);
        if (!Targets.HasHandlesOf(mLastTargets))
        {
            TargetsVersion++;
        }
    }
}
