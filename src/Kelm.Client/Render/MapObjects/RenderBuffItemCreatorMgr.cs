/*
 * Ties battle events to item points: one creates a point, one removes it, and the others reach a
 * kept point by its entity id to change its item or its visibility.
 */
namespace Kelm.Game;

/// <summary>Draws the pick-ups that appear at the map's item points.</summary>
public sealed class RenderBuffItemCreatorMgr : RenderEntityMgr<RenderBuffItemCreator>
{
    public override void Init()
    {
        OnCreate(EEventType.BattleCreateBuffItemCreator, (creator, entity) => creator.Init(entity));
        On(EEventType.BattleDestoryBuffItemCreator, (_, e) => Remove(e.int1));
        On(EEventType.BattleCreateBuffItem, (creator, e) => creator.CreateBuffItem(e.int2));
        On(EEventType.BattleDestoryBuffItem, (creator, _) => creator.DestoryBuffItem());
        On(EEventType.BattleBuffItemUpdateVisible, (creator, e) => creator.UpdateBuffItemViewState(e.bool1));
    }

    /// <summary>
    /// Hands out the live dictionary, so its content changes as events arrive.
    /// </summary>
    public Dictionary<int, RenderBuffItemCreator> GetAllBuffItem() => Entities;
}
