/*
 * Picks the ghost's icon by side, the prop's MiniMapIcon with "_blue" for the viewer's faction and
 * "_red" for others, then lets the base class bind the rest.
 */
namespace Kelm.Game;

/// <summary>A boss's ghost on the mini-map.</summary>
public sealed class BattleMapBossGhostItem(ViewBattleMap map, EntityInfo entity, NpcProp prop)
    : BattleMapNpcItem(map, entity, prop, ESubItemType.BattleMapBossGhostItem)
{
    protected override void OnBind()
    {
        var side = BattleSystem.Instance.IsSameFaction(Entity.NpcInfo.FactionType) ? "blue" : "red";
        SetIcon(((ScriptBattleMapBossGhostItem)mScript).icon, $"{Prop.MiniMapIcon}_{side}");
        base.OnBind();
    }
}
