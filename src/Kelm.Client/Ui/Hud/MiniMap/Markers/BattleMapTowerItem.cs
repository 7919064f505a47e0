/*
 * Shows a summoned tower in the look of its side, chosen from the NPC's faction when the marker is
 * bound.
 */
namespace Kelm.Game;

/// <summary>A summoned tower on the mini-map.</summary>
public sealed class BattleMapTowerItem(ViewBattleMap map, EntityInfo entity)
    : BattleMapItem(map, entity, ESubItemType.BattleMapTowerItem)
{
    protected override void OnBind() => ((ScriptBattleMapSidedItem)mScript).ShowSide(Entity.NpcInfo.FactionType);
}
