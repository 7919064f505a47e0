namespace Kelm.Game;

/// <summary>The marker of an NPC that marches on a base: it may announce its birth, and raises the alarm near the own base.</summary>
public abstract class BattleMapNpcItem(ViewBattleMap map, EntityInfo entity, NpcProp prop, ESubItemType itemType)
    : BattleMapItem(map, entity, itemType)
{
    private UIEffect? mUIEffect;

    protected NpcProp Prop => prop;

    public void PlayBaseAlertWarning(bool isLow)
    {
        HudUtils.PlaySound(isLow ? GlobalType.LowBaseAlertSound : GlobalType.HighBaseAlertSound);
        PlayEffect(isLow ? EUIEffectType.BaseLowAlertEffect : EUIEffectType.BaseHighAlertEffect);
    }

    protected override void OnBind()
    {
        if (prop.IsMinimapPlayEffect)
        {
            PlayEffect(EUIEffectType.BattleMapBossGhostCreateEffect);
        }
    }

    protected override void OnRelease() => HudUtils.Release(ref mUIEffect);

    private void PlayEffect(EUIEffectType type)
    {
        mUIEffect?.Release();
        HudUtils.Show(mUIEffect = MountEffect(type));
    }
}
