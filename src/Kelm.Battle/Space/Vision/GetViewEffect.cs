/*
 * Searches round its entity for the faction of the unit passed to Init, and joins that faction's
 * TeamView, which gathers the targets. Grass that the entity enters is opened to the faction until
 * it leaves or Release runs. Release has to come before Reset, which wipes the faction and grass
 * handle needed to take both back.
 */
namespace Kelm.Battle;

/// <summary>Lends a faction the sight of another entity, including the grass in which that one stands.</summary>
public sealed class GetViewEffect : ViewCircle
{
    private const int SearchIntervalMs = 100;

    private int mIntervalElapse;
    private ObjHandle mGrassHandle;

    /// <param name="radius">In hundredths of a unit.</param>
    /// <param name="handle">A unit of the faction that gains the sight.</param>
    public void Init(int radius, ObjHandle handle)
    {
        SetSight(handle.Get<Entity>()?.entityFaction?.Faction ?? FactionType.Max, radius);
        entity.RegisterTick(Tick);
        entity.charData?.OnEnterTriggerArea.Add(OnEnterTriggerArea);
        entity.charData?.OnExitTriggerArea.Add(OnExitTriggerArea);
        World.TeamViewMgr.ViewOf(Faction)?.AddViewEffect(this);
    }

    public override void Release()
    {
        // Acts as if the entity had left the grass, so the faction's entry does not outlive the
        // effect.
        OnExitTriggerArea(TriggerAreaType.Grass);
        World.TeamViewMgr.ViewOf(Faction)?.RemoveViewEffect(this);
    }

    public override void Reset()
    {
        base.Reset();
        mIntervalElapse = 0;
        mGrassHandle = default;
    }

    private void Tick()
    {
        mIntervalElapse += BattleTimer.DeltaTime;
        // With ticks of 33 ms, 99 is not enough and the search comes at 132; the surplus is
        // dropped.
        if (mIntervalElapse <= SearchIntervalMs)
        {
            return;
        }

        mIntervalElapse = 0;
        Search();
    }

    private void OnEnterTriggerArea(TriggerAreaType areaType, ObjHandle area)
    {
        if (areaType != TriggerAreaType.Grass)
        {
            return;
        }

        // Kept because the exit event does not say which area was left.
        mGrassHandle = area;
        World.TeamViewMgr.AddGrassView(Faction, area);
    }

    private void OnExitTriggerArea(TriggerAreaType areaType)
    {
        if (areaType != TriggerAreaType.Grass)
        {
            return;
        }

        World.TeamViewMgr.RemoveGrassView(Faction, mGrassHandle);
        mGrassHandle = default;
    }
}
