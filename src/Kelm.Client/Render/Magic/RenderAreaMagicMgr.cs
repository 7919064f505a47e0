/*
 * Turns four battle events into calls on zone pictures, found by the id in int1. Creation takes a
 * picture, starts it from the entity's record and files it; the other events look it up and do
 * nothing when none is found.
 */
namespace Kelm.Game;

/// <summary>Shows the battle's zones on the ground.</summary>
public sealed class RenderAreaMagicMgr : RenderMagicMgr<RenderAreaMagic>
{
    public void Init()
    {
        Events.On(EEventType.BattleCreateAreaMagic, OnCreate);
        Events.On(EEventType.BattleDestoryAreaMagic, e => Destory(e.int1));
        Events.On(EEventType.BattleAreaMagicDoInterval, e => Find(e.int1)?.PlayEffect());
        Events.On(EEventType.BattleAreaMagicDoFinish, e => Find(e.int1)?.PlayFinishEffect());
    }

    private void OnCreate(CoreEvent e)
    {
        if (e.object1 is not EntityInfo { AreaMagicInfo: { } info } entity)
        {
            return;
        }

        var magic = Take();
        var isShown = magic.Init(
            info.AreaMagicId,
            entity.WorldPosition,
            entity.WorldRotation,
            info.PlayDelayEffect,
            IsSelfFaction(info.TriggerFaction)
        );
        // Passes on whether Init made any effect.
        Keep(e.int1, magic, isShown);
    }
}
