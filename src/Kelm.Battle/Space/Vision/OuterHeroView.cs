namespace Kelm.Battle;

/// <summary>A temporary view that lets one faction see round a fixed spot, and perhaps into grass.</summary>
public sealed class OuterHeroView : EntityComponent
{
    private const int SearchIntervalMs = 100;

    private readonly List<TargetParam> mGrassFound = [];
    private readonly List<ObjHandle> mGrassView = [];

    // What the last search found, as the circles of sight keep theirs.
    private readonly List<TargetParam> mLastTargetsIn = [];
    private OuterHeroViewParam mParam;
    private ShapeGroup? mShapeGroup;
    private int mElapse;
    private int mIntervalElapse;

    public FactionType TeamFaction => mParam.TeamFaction;

    public FactionType EnemyFaction => mParam.EnemyFaction;

    public FactionType ViewingFaction => mParam.ViewingFaction;

    public List<TargetParam> TargetsIn { get; } = [];

    /// <summary>
    /// Goes up whenever the handles in <see cref="TargetsIn"/> change, and never down, also when the component is reused.
    /// </summary>
    internal long TargetsVersion { get; private set; }

    public void Init(OuterHeroViewParam param)
    {
        mParam = param;
        entity.RegisterTick(Tick);
        var radius = param.Radius != 0 ? param.Radius : Table.Instance.GetGlobalInt(GlobalType.SkillHitExposeRadius);
        mShapeGroup = ShapeUtil.CreateShapeGroupOnlyCircle(radius, entity.transform.Position.XZ);
        if (param.ExposeGrass && !param.GrassHandle.IsDefault())
        {
            AddGrassView(param.GrassHandle);
        }
    }

    /// <summary>Takes back all the sight that this view gave, and deletes it.</summary>
    public void End()
    {
        World.TeamViewMgr.ViewOf(ViewingFaction)?.RemoveOuterHeroView(this);
        foreach (var grass in mGrassView)
        {
            World.TeamViewMgr.RemoveGrassView(ViewingFaction, grass);
        }

        mGrassView.Clear();
        entity.SetInvalid();
    }

    public override void Release() => ClassPoolMgr.Instance.Return(mShapeGroup);

    public override void Reset()
    {
        mParam = default;
        mShapeGroup = null;
        mElapse = mIntervalElapse = 0;
        mGrassView.Clear();
        mLastTargetsIn.Clear();
        TargetsIn.Clear();
        TargetsVersion++;
    }

    private void Tick()
    {
        if (mParam.DelayTime > 0 && (mElapse += BattleTimer.DeltaTime) >= mParam.DelayTime)
        {
            End();
        }

        // Also in the frame in which it ends: the AI still hears of the heroes found.
        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse <= SearchIntervalMs || mShapeGroup is null)
        {
            return;
        }

        mIntervalElapse = 0;
        mLastTargetsIn.Clear();
        mLastTargetsIn.AddRange(TargetsIn);
        TargetsIn.Clear();
        TargetSearcher.SearchViewTarget(TargetsIn, ViewingFaction, mShapeGroup);
        TargetsIn.RemoveAll(static target => !target.handle.IsValid<Entity>());
        if (!TargetsIn.HasHandlesOf(mLastTargetsIn))
        {
            TargetsVersion++;
        }

        if (mParam is { IsExposure: false, ExposeGrass: true } && entity.IsValid)
        {
            SearchGrass(mShapeGroup);
        }
    }

    private void SearchGrass(ShapeGroup shapeGroup)
    {
        mGrassFound.Clear();
        TargetSearcher.SearchGrassView(mGrassFound, shapeGroup);
        foreach (var grass in mGrassFound)
        {
            AddGrassView(grass.handle);
        }
    }

    // Once for each grass, however often the searches find it: the faction sees into it while one entry stands, and
    // an entry for every search would pile up for as long as a view without a time limit lasts.
    private void AddGrassView(ObjHandle grass)
    {
        if (mGrassView.Contains(grass))
        {
            return;
        }

        mGrassView.Add(grass);
        World.TeamViewMgr.AddGrassView(ViewingFaction, grass);
    }
}
