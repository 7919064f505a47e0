namespace Kelm.Battle;

/// <summary>Everything that one team sees: the union of its views' last searches and the enemies exposed for ever.</summary>
public sealed class TeamView(FactionType faction)
{
    private readonly OrderedSet<ObjHandle> mIn = [];
    private readonly OrderedSet<ObjHandle> mTempIn = [];
    private readonly OrderedSet<ObjHandle> mExposedEnemies = [];
    private readonly List<DynamicViewArea> mViewAreaList = [];
    private readonly List<OuterHeroView> mOuterViews = [];
    private readonly List<GetViewEffect> mViewEffects = [];

    /// <summary>One entry for each source of sight into a grass, so that it stays seen until the last one ends.</summary>
    private readonly List<ObjHandle> mGrassId = [];

    // What the last tick gathered from: a tick on the same sources, their lists unchanged, would change nothing. The
    // lists' versions only go up, so their sum stands still only while every one of them does.
    private bool mSourcesChanged = true;
    private long mGatheredVersions;

    public FactionType Faction => faction;

    /// <summary>Goes up whenever what is in sight changes: an answer of <see cref="CheckInViewArea"/> holds until then.</summary>
    internal long InSightVersion { get; private set; }

    public void AddViewArea(DynamicViewArea area)
    {
        mViewAreaList.Add(area);
        mSourcesChanged = true;
    }

    public void RemoveViewArea(DynamicViewArea area) => mSourcesChanged |= mViewAreaList.Remove(area);

    public void AddOuterHeroView(OuterHeroView view)
    {
        mOuterViews.Add(view);
        mSourcesChanged = true;
    }

    public void RemoveOuterHeroView(OuterHeroView view) => mSourcesChanged |= mOuterViews.Remove(view);

    public void AddViewEffect(GetViewEffect effect)
    {
        mViewEffects.Add(effect);
        mSourcesChanged = true;
    }

    public void RemoveViewEffect(GetViewEffect effect) => mSourcesChanged |= mViewEffects.Remove(effect);

    public void AddGrassView(ObjHandle grass) => mGrassId.Add(grass);

    public void RemoveGrassView(ObjHandle grass) => mGrassId.Remove(grass);

    public bool HasGrassView(ObjHandle grass) => mGrassId.Contains(grass);

    public void AddExposedEnemy(ObjHandle handle) => mSourcesChanged |= mExposedEnemies.Add(handle);

    public void RemoveExposedEnemy(ObjHandle handle) => mSourcesChanged |= mExposedEnemies.Remove(handle);

    public bool CheckInViewArea(ObjHandle handle) => mIn.Contains(handle);

    /// <summary>Takes an entity out of sight until the next tick finds it again.</summary>
    public void RemoveInViewArea(ObjHandle handle)
    {
        if (mIn.Remove(handle))
        {
            mSourcesChanged = true;
            InSightVersion++;
        }
    }

    /// <summary>Whether the entity is shown to this team. One that cannot hide always is, in sight or not.</summary>
    public bool CheckVisibleInView(ObjHandle handle) =>
        handle.Get<Entity>() is { } target && (target.visibleCtrl?.CheckVisible(faction) ?? true);

    /// <summary>Replaces the list's content with the living enemy heroes that are in sight and shown.</summary>
    public void GetEnemyInTeamView(List<Entity> enemyList)
    {
        enemyList.Clear();
        foreach (var handle in mIn)
        {
            if (
                handle.Get<Entity>() is { entityType.Type: GameEntityType.Hero, charState.IsDead: false } hero
                && CheckVisibleInView(handle)
            )
            {
                enemyList.Add(hero);
            }
        }
    }

    public void Tick()
    {
        var versions = SourceVersions();
        if (!mSourcesChanged && versions == mGatheredVersions)
        {
            return;
        }

        (mSourcesChanged, mGatheredVersions) = (false, versions);
        Gather();
        for (var i = 0; i < mIn.Count; i++)
        {
            var handle = mIn[i];
            if (mTempIn.Contains(handle))
            {
                continue;
            }

            mIn.RemoveAt(i--);
            InSightVersion++;
            HandleSpecialEntityState(handle, entered: false);
        }
        foreach (var handle in mTempIn)
        {
            if (mIn.Add(handle))
            {
                InSightVersion++;
                HandleSpecialEntityState(handle, entered: true);
            }
        }
    }

    internal void ShowRefreshPoint(Entity point) =>
        GameWorld.Instance.BattleEventMgr.Dispatch(BattleEventType.ChangeRefreshPointsState, point, (int)faction);

    private long SourceVersions()
    {
        var sum = 0L;
        foreach (var area in mViewAreaList)
        {
            sum += area.TargetsVersion;
        }

        foreach (var view in mOuterViews)
        {
            sum += view.TargetsVersion;
        }

        foreach (var effect in mViewEffects)
        {
            sum += effect.TargetsVersion;
        }
        return sum;
    }

    private void Gather()
    {
        mTempIn.Clear();
        foreach (var area in mViewAreaList)
        {
            Gather(area.Targets);
        }

        foreach (var view in mOuterViews)
        {
            Gather(view.TargetsIn);
        }

        foreach (var effect in mViewEffects)
        {
            Gather(effect.Targets);
        }

        foreach (var handle in mExposedEnemies)
        {
            mTempIn.Add(handle);
        }
    }

    private void Gather(List<TargetParam> targets)
    {
        foreach (var target in targets)
        {
            mTempIn.Add(target.handle);
        }
    }

    private void HandleSpecialEntityState(ObjHandle handle, bool entered)
    {
        switch (handle.Get<Entity>())
        {
            case { entityType.Type: GameEntityType.BuffItemCreator } creator:
                SyncMgr.Instance.SyncBuffItemViewChange(creator.Eid, (int)faction, entered);
                break;
            case { entityType.Type: GameEntityType.BossRefreshPoint } point when entered:
                ShowRefreshPoint(point);
                break;
        }
    }
}
