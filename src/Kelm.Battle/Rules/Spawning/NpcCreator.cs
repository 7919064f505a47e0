namespace Kelm.Battle;

/// <summary>Keeps one NPC alive at a map point, bringing it back a while after it dies.</summary>
public sealed class NpcCreator : EntityComponent
{
    private NpcRefreshProp? mNpcRefreshProp;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mRefresh;
    private Action<Entity, Entity?>? mOnDead;

    public void Init(NpcRefreshProp row)
    {
        mNpcRefreshProp = row;
        entity.refreshItemCreator.OnRefresh.Add(mRefresh ??= Refresh);
        entity.refreshItemCreator.Enable = true;
    }

    public override void Reset() => mNpcRefreshProp = null;

    private void Refresh()
    {
        entity.refreshItemCreator.Enable = false;
        if (mNpcRefreshProp is not { } row)
        {
            return;
        }

        var position = PathfinderUtil.GetNearest(entity.transform.Position);
        var npc = World.EntityMgr.CreateCommonNpc(
            row.NpcId,
            row.Intensity,
            position,
            entity.transform.Rotation,
            FP._1,
            row.FactionType,
            enableVisibleCtrl: true
        );
        npc?.charState.OnDead.Add(mOnDead ??= OnDead);
    }

    private void OnDead(Entity target, Entity? trigger)
    {
        if (mNpcRefreshProp is { RefreshTime: not 0 })
        {
            entity.refreshItemCreator.Enable = true;
        }
    }
}
