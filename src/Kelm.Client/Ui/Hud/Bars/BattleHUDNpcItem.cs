namespace Kelm.Game;

/// <summary>The bar of an NPC that takes a side. Neutral monsters count as enemies.</summary>
public class BattleHUDNpcItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    protected override BattleHUDSlider HealthBar => IsOwnSide ? Bars.teamerImageHealth : Bars.enemyImageHealth;

    protected bool IsOwnSide => Mirror.IsSameFaction(Entity.NpcInfo.FactionType);

    private ScriptBattleHUDNpcItem Bars => (ScriptBattleHUDNpcItem)mScript;

    protected override void OnBind()
    {
        base.OnBind();
        UIUtils.SetActive(Bars.teamerImageHealth, IsOwnSide);
        UIUtils.SetActive(Bars.enemyImageHealth, !IsOwnSide);
    }
}
