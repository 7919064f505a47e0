namespace Kelm.Battle;

/// <summary>The teams' views. A faction without a team sees nothing.</summary>
public sealed class TeamViewMgr
{
    private readonly List<TeamView> mTeamView = [];

    /// <summary>The views that status effects lend, under the id of the entity that carries each; oldest first.</summary>
    private readonly List<(int Eid, OuterHeroView View)> mFactionViewStatusSet = [];

    public void CreatTeamView(IEnumerable<Team> teams) =>
        mTeamView.AddRange(teams.Select(team => team.CreatTeamView()));

    public void Release()
    {
        mTeamView.Clear();
        mFactionViewStatusSet.Clear();
    }

    public void Tick()
    {
        foreach (var view in mTeamView)
        {
            view.Tick();
        }
    }

    public TeamView? ViewOf(FactionType faction)
    {
        foreach (var view in mTeamView)
        {
            if (view.Faction == faction)
            {
                return view;
            }
        }
        return null;
    }

    public void AddOuterHeroView(OuterHeroView view) => ViewOf(view.ViewingFaction)?.AddOuterHeroView(view);

    public void AddFactionViewByEid(int eid, OuterHeroView view) => mFactionViewStatusSet.Add((eid, view));

    /// <summary>Ends the oldest view that was lent under this id.</summary>
    public void RemoveFactionViewByEid(int eid)
    {
        var index = mFactionViewStatusSet.FindIndex(lent => lent.Eid == eid);
        if (index < 0)
        {
            return;
        }

        mFactionViewStatusSet[index].View.End();
        mFactionViewStatusSet.RemoveAt(index);
    }

    public void AddGrassView(FactionType faction, ObjHandle grass) => ViewOf(faction)?.AddGrassView(grass);

    public void RemoveGrassView(FactionType faction, ObjHandle grass) => ViewOf(faction)?.RemoveGrassView(grass);

    public bool HasGrassView(FactionType faction, ObjHandle grass) => ViewOf(faction)?.HasGrassView(grass) ?? false;

    public void SendExposedHero(FactionType faction, ObjHandle handle, bool add)
    {
        if (add)
        {
            ViewOf(faction)?.AddExposedEnemy(handle);
        }
        else
        {
            ViewOf(faction)?.RemoveExposedEnemy(handle);
        }
    }

    public void RemoveInViewArea(FactionType faction, ObjHandle handle) => ViewOf(faction)?.RemoveInViewArea(handle);

    /// <summary>Whether one of the faction's views found the entity, even if grass hides it.</summary>
    public bool CheckInTeamView(FactionType faction, ObjHandle handle) =>
        ViewOf(faction)?.CheckInViewArea(handle) ?? false;

    /// <summary>Whether the entity is shown to the faction.</summary>
    public bool CheckVisibleInTeamView(FactionType faction, ObjHandle handle) =>
        ViewOf(faction)?.CheckVisibleInView(handle) ?? false;

    public void GetEnemyInTeamView(FactionType faction, List<Entity> enemyList) =>
        ViewOf(faction)?.GetEnemyInTeamView(enemyList);

    /// <summary>Lets the teams that see a boss refresh point learn its new state.</summary>
    public void ChangeRefreshPointStateInTeamView(ObjHandle handle)
    {
        if (handle.Get<Entity>() is not { } point)
        {
            return;
        }

        foreach (var view in mTeamView)
        {
            if (view.CheckInViewArea(handle))
            {
                view.ShowRefreshPoint(point);
            }
        }
    }
}
