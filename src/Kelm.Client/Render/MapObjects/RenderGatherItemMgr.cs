namespace Kelm.Game;

/// <summary>Draws the objects that heroes collect during a gather event.</summary>
public sealed class RenderGatherItemMgr : RenderEntityMgr<RenderGatherItem>
{
    public override void Init()
    {
        OnCreate(EEventType.BattleCreateGatherItem, (item, entity) =>
            item.Init(entity.WorldPosition, entity.WorldRotation)
        );
        On(EEventType.BattleDestoryGatherItem, (item, _) => item.PlayAnimationDead());
    }
}
