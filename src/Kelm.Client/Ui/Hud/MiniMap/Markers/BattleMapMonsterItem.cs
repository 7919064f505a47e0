namespace Kelm.Game;

/// <summary>A soldier or a monster on the mini-map.</summary>
public sealed class BattleMapMonsterItem(ViewBattleMap map, EntityInfo entity, NpcProp prop)
    : BattleMapNpcItem(map, entity, prop, ESubItemType.BattleMapMonsterItem)
{
    protected override void OnBind()
    {
        ((ScriptBattleMapSidedItem)mScript).ShowSide(Entity.NpcInfo.FactionType);
        base.OnBind();
    }
}
