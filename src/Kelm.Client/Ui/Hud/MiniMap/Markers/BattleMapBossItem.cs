/*
 * Marks where a boss appears, with one of several state pictures over its icon. Binding hides the
 * state pictures and mounts the creation effect; after that TryShowBoss supplies the icon,
 * UpdateRefreshPointState switches the state and PlayEffect shows the mounted effect.
 */
namespace Kelm.Game;

/// <summary>A boss's refresh point on the mini-map.</summary>
public sealed class BattleMapBossItem(ViewBattleMap map, EntityInfo entity)
    : BattleMapItem(map, entity, ESubItemType.BattleMapBossItem)
{
    private const int EffectLayer = 2;

    private UIEffect? mUIEffect;

    private ScriptBattleMapBossItem Script => (ScriptBattleMapBossItem)mScript;

    /// <summary>Takes the picture of a boss; false when there is no such boss.</summary>
    public bool TryShowBoss(int bossEid)
    {
        // Both lookups come before the icon is set, so a failed call leaves the former picture in
        // place.
        if (BattleSystem.Instance.GetEntityInfo(bossEid)?.NpcInfo is not { } boss)
        {
            SLogger.ErrorFormat("bossEntityInfo is null. Eid:{0}", bossEid);
            return false;
        }
        if (Table.Instance.GetNpcProp(boss.NpcId) is not { } prop)
        {
            SLogger.ErrorFormat("npcProp is null, npcId:{0}", boss.NpcId);
            return false;
        }
        SetIcon(Script.icon, prop.MiniMapIcon);
        return true;
    }

    public void UpdateRefreshPointState(ERefreshItemShowType showType)
    {
        // At most one state picture shows, and None hides all three. PositionUnknown shares the
        // alive picture but greys the icon, while Unknown has a picture of its own.
        UIUtils.SetActive(
            Script.aliveStateRect,
            showType is ERefreshItemShowType.Alive or ERefreshItemShowType.PositionUnknown
        );
        UIUtils.SetActive(Script.unknownStateRect, showType == ERefreshItemShowType.Unknown);
        UIUtils.SetActive(Script.deadStateRect, showType == ERefreshItemShowType.Dead);
        UIUtils.SetGrey(Script.icon, showType == ERefreshItemShowType.PositionUnknown);
    }

    public void PlayEffect() => HudUtils.Show(mUIEffect);

    protected override void OnBind()
    {
        UpdateRefreshPointState(ERefreshItemShowType.None);
        mUIEffect = MountEffect(EUIEffectType.BattleMapBossCreateEffect, EffectLayer);
    }

    protected override void OnRelease() => HudUtils.Release(ref mUIEffect);
}
