/*
 * Puts the picture of the monster given by RefreshNpcId on a bar without health; an entity without
 * gather info gets no icon here.
 */
namespace Kelm.Game;

/// <summary>Shows which monster a gather item holds.</summary>
public sealed class BattleHUDGatherItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    protected override BattleHUDSlider? HealthBar => null;

    protected override void OnBind()
    {
        base.OnBind();
        if (Entity.GatherItemInfo is { } item)
        {
            SetNpcIcon(((ScriptBattleHUDGatherItem)mScript).imageIcon, item.RefreshNpcId);
        }
    }
}
