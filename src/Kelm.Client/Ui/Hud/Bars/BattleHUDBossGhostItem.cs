namespace Kelm.Game;

/// <summary>The bar of a boss's ghost, with the name of the player who set it loose.</summary>
public sealed class BattleHUDBossGhostItem(BattleHUDSetup setup) : BattleHUDNpcItem(setup)
{
    protected override void OnBind()
    {
        base.OnBind();
        var script = (ScripBattleHUDBossGhostItem)mScript;
        script.triggerName.Value = HudUtils.NickNameOf(Mirror.GetHeroInfo(Entity.NpcInfo.TriggerBossGhostHeroEid));
        script.triggerName.Color = IsOwnSide ? script.TeamerNameColor : script.EnemyNameColor;
    }
}
