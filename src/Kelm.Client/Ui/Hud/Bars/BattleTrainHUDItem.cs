namespace Kelm.Game;

/// <summary>The bar of a train, with the portrait of the ghost that it carries.</summary>
public sealed class BattleTrainHUDItem(BattleHUDSetup setup) : BattleHUDNpcItem(setup)
{
    public void UpdateBossIcon()
    {
        if (IsBound)
        {
            SetNpcIcon(((ScriptBattleTrainHUDItem)mScript).imageBoss, Entity.NpcInfo.BossGhostId);
        }
    }

    protected override void OnBind()
    {
        base.OnBind();
        UpdateBossIcon();
    }
}
