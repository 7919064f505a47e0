/*
 * Follows tether events and drives one RendererConnectionMagic for each, found by the id in int1.
 * Creation resolves the effect through the connection table and the two ends through the battle
 * mirror. Later events break the tether, move its ends or destroy it.
 */
namespace Kelm.Game;

/// <summary>Shows the battle's tethers.</summary>
public sealed class RenderConnectionMagicMgr : RenderMagicMgr<RendererConnectionMagic>
{
    private const int StateBroken = 0;
    private const int StateEnded = 1;

    public void Init()
    {
        Events.On(EEventType.BattleCreateConnectionMagic, OnCreate);
        Events.On(EEventType.BattleDestoryConnectionMagic, e => Destory(e.int1));
        Events.On(EEventType.BattleConnectionMagicStateChange, OnStateChange);
        Events.On(EEventType.BattleConnectionMagicPosChange, OnPosChange);
    }

    public RendererConnectionMagic? GetRendererConnectionMagic(int eid) => Find(eid);

    private void OnCreate(CoreEvent e)
    {
        if (e.object1 is not EntityInfo { ConnectionMagicInfo: { } info })
        {
            // Leaves before Take, so an event without a connection record uses up no picture.
            return;
        }

        // The record's effect id names a connection row, which in turn names the effect.
        if (Table.Instance.GetConnectionProp(info.EffectId) is not { } prop)
        {
            SLogger.ErrorFormat("connectionProp == null, connectionId:{0}", info.EffectId);
            // Also before Take, for the same reason.
            return;
        }
        var (magic, mirror) = (Take(), BattleSystem.Instance);
        Keep(
            e.int1,
            magic,
            magic.Init(prop.EffectId, mirror.GetEntityInfo(info.TriggerEid), mirror.GetEntityInfo(info.TargetEid))
        );
    }

    private void OnStateChange(CoreEvent e)
    {
        // Both states break the tether in the same way; other values are ignored.
        if (e.int2 is StateBroken or StateEnded)
        {
            Find(e.int1)?.BreakMagic();
        }
    }

    private void OnPosChange(CoreEvent e)
    {
        // The new ends are read from the entity record in object1, unlike projectile moves, which
        // carry them in the event's floats.
        if (e.object1 is EntityInfo { ConnectionMagicInfo: { } info })
        {
            Find(e.int1)
                ?.PositionChange(
                    new(info.TriggerPosX, info.TriggerPosY, info.TriggerPosZ),
                    new(info.TargetPosX, info.TargetPosY, info.TargetPosZ)
                );
        }
    }
}
