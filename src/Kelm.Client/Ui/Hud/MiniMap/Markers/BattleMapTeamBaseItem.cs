/*
 * Fills a base's health ring and plays a damage effect when the own side's base loses health.
 * OnBind and the map's health events run UpdateHealth, which compares the new health with the last
 * one it saw. A drop goes on to CheckPlayDamageEffect, which holds the effect back during a
 * cooldown.
 */
namespace Kelm.Game;

/// <summary>A base on the mini-map. The own one flashes when it is hurt, though not for every blow.</summary>
public sealed class BattleMapTeamBaseItem(ViewBattleMap map, EntityInfo entity)
    : BattleMapItem(map, entity, ESubItemType.BattleMapTeamBaseItem)
{
    private UIEffect? mDamageEffect;
    private float? mDamageTimeStamp;
    /// <summary>
    /// Starts at 0, so the first update, made by OnBind before the effect is mounted, does not take
    /// a base's initial health for a drop.
    /// </summary>
    private int mCurHealth;

    private ScriptBattleMapTeamBaseItem Script => (ScriptBattleMapTeamBaseItem)mScript;

    public override void UpdateHealth()
    {
        if (Entity.TeamBaseInfo is not { } teamBase)
        {
            return;
        }

        var isOwn = Script.ShowSide(teamBase.FactionType);
        if (isOwn && teamBase.CurHealth < mCurHealth)
        {
            CheckPlayDamageEffect();
        }

        mCurHealth = teamBase.CurHealth;
        (isOwn ? Script.blueHealthImage : Script.redHealthImage).FillAmount = HudUtils.Fraction(
            teamBase.CurHealth,
            teamBase.MaxHealth
        );
    }

    protected override void OnBind()
    {
        UpdateHealth();
        mDamageEffect = MountEffect(EUIEffectType.BattleMapTeamBaseDamageEffect);
    }

    protected override void OnRelease() => HudUtils.Release(ref mDamageEffect);

    private void CheckPlayDamageEffect()
    {
        // With no time stamp yet the comparison with null is false, so the first blow plays. A
        // setting of 3000 milliseconds mutes blows for 3 seconds after the last effect played;
        // muted blows do not extend that time.
        if (
            Time.SinceStart - mDamageTimeStamp
            < Table.Instance.GetGlobalInt(GlobalType.BattleMapTeamBaseDamageEffectCd) / 1000f
        )
        {
            return;
        }

        HudUtils.Show(mDamageEffect);
        mDamageTimeStamp = Time.SinceStart;
    }
}
