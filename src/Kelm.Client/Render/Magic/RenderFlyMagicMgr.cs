/*
 * Routes projectile events to their pictures by the id in int1. Events only set goals; the
 * movement happens in Update, which has to run each frame for the effects to glide.
 */
namespace Kelm.Game;

/// <summary>Shows the battle's projectiles.</summary>
public sealed class RenderFlyMagicMgr : RenderMagicMgr<RenderFlyMagic>
{
    public void Init()
    {
        Events.On(EEventType.BattleCreateFlyMagic, OnCreate);
        Events.On(EEventType.BattleDestoryFlyMagic, e => Destory(e.int1));
        Events.On(EEventType.BattleFlyMagicPosChange, e =>
            Find(e.int1)?.SetPosition(new(e.float1, e.float2, e.float3))
        );
        // The three floats are a direction here, not angles, so they are turned into a rotation
        // first.
        Events.On(EEventType.BattleFlyMagicRotChange, e =>
            Find(e.int1)?.SetRotation(Quaternion.LookAlong(new(e.float1, e.float2, e.float3)))
        );
    }

    public void Update()
    {
        foreach (var magic in Magics.Values)
        {
            magic.Update();
        }
    }

    private void OnCreate(CoreEvent e)
    {
        if (e.object1 is not EntityInfo { FlyMagicInfo: { } info } entity)
        {
            return;
        }

        var magic = Take();
        // A projectile without an effect makes Init return false, which Keep receives.
        Keep(
            e.int1,
            magic,
            magic.Init(info.FlyMagicId, entity.WorldPosition, entity.WorldRotation, IsSelfFaction(info.TriggerFaction))
        );
    }
}
