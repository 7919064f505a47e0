/*
 * Turns battle events into calls on FOWSystem, with one revealer per entity id. Creating a team
 * starts the fog from the level's data; character and view-state events then add, move or drop
 * revealers, and Update drives the system once that start has succeeded. Init registers the
 * handlers; Release unregisters them, forgets the revealers and hides the fog.
 */
namespace Kelm.Game;

/// <summary>Lets the characters in sight reveal the fog of war. No battle has fog now: the render root does not make one.</summary>
public sealed class FogOfWarMgr
{
    private readonly Dictionary<int, FOWRevealer> mRevealerDict = [];
    private readonly EventScope mEvents = new();
    private bool mInit;

    public void Init()
    {
        mEvents.On(EEventType.BattleCreateTeam, _ => InitLevelData());
        mEvents.On(EEventType.BattleCreateChar, e => AddRevealer(e.int1));
        mEvents.On(EEventType.BattleDestoryChar, e => RemoveRevealer(e.int1));
        mEvents.On(EEventType.BattleCharPosChange, e =>
            mRevealerDict.GetValueOrDefault(e.int1)?.SetPosition(new(e.float1, e.float2, e.float3))
        );
        mEvents.On(EEventType.BattleCharUpdateViewState, OnViewStateChange);
    }

    public void Update()
    {
        if (mInit)
        {
            FOWSystem.instance.UpdateAll();
        }
    }

    public void Release()
    {
        mEvents.Clear();
        mRevealerDict.Clear();
        mInit = false;
        FOWSystem.instance.Hide();
    }

    private static bool IsInSight(RendererViewStatus status) =>
        status is RendererViewStatus.Expose or RendererViewStatus.Transparent;

    private static float RadiusOf(EntityInfo entity) =>
        entity switch
        {
            { NpcInfo: { } npc } => Table.Instance.GetNpcProp(npc.NpcId)?.OuterViewRadius ?? 0,
            { HeroInfo: not null } => Table.Instance.GetGlobalInt(GlobalType.OuterHeroViewRadius),
            _ => 0,
        };

    private void InitLevelData()
    {
        // A repeated event must not reach Show, which would restart the worker with empty buffers.
        // Without level data mInit stays false, so a later event tries again.
        if (mInit || CameraData.Level() is not { } level)
        {
            return;
        }

        // FogUpdateFrame is a rate, turned into seconds between updates: 10 gives 0.1.
        FOWSystem.instance.Show(
            new(level.FogPosX, 0, level.FogPosZ),
            level.FogSize,
            level.FogTexSize,
            1f / level.FogUpdateFrame,
            level.FogBlendTime,
            level.FogBlurIterations
        );
        mInit = true;
        EventMgr.Instance.Dispatch(EEventType.BattleInitFogTex);
    }

    private void OnViewStateChange(CoreEvent e)
    {
        // A state that is neither in sight nor Hide leaves the revealer as it is.
        if (IsInSight((RendererViewStatus)e.int2))
        {
            AddRevealer(e.int1);
        }
        else if (e.int2 == (int)RendererViewStatus.Hide)
        {
            RemoveRevealer(e.int1);
        }
    }

    private void AddRevealer(int eid)
    {
        var mirror = BattleSystem.Instance;
        // Creation and view-state events both lead here, so an entity that has a revealer already
        // keeps it.
        if (
            mRevealerDict.ContainsKey(eid)
            || mirror.GetEntityInfo(eid) is not { } entity
            || !IsInSight(mirror.GetEntityViewStateBySelfFaction(entity))
        )
        {
            return;
        }

        var revealer = mRevealerDict[eid] = ConcurrentPool<FOWRevealer>.Instance.Get();
        revealer.SetValid(true);
        revealer.SetPosition(entity.WorldPosition);
        revealer.SetRadius(RadiusOf(entity));
        FOWSystem.instance.AddRevealer(revealer);
    }

    private void RemoveRevealer(int eid)
    {
        if (mRevealerDict.Remove(eid, out var revealer))
        {
            // The worker may still be reading the revealer, so it is queued for removal, and the
            // buffer update returns it to the pool.
            FOWSystem.instance.RemoveRevealer(revealer);
        }
    }
}
