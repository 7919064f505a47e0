/*
 * Draws a skill with charges from the counters in its CountSkill, which it reads afresh on each
 * call. The cover shows the pause between casts, while a separate ring shows the return of the
 * next charge. ShowAll draws everything, and the Update methods refresh single parts.
 */
namespace Kelm.Game;

/// <summary>The face of a skill with charges: how many are left, the pause between casts, and the next one's return.</summary>
public sealed class BattleCountSkillItem : SkillFace<ScriptBattleCountSkillItem>
{
    /// <summary>
    /// Null until the first count is shown; comparing null gives false, so that first display plays
    /// no effect.
    /// </summary>
    private int? mLastCanCastCount;

    protected override bool IsCounting => State.CdLeft != 0 || State.CastIntervalCdLeft != 0;

    private SkillExeCountInfo State => Skill.CountSkill;

    public void UpdateIntervalCD()
    {
        TrackCooldown(State.CdLeft);
        UpdateTimer();
    }

    public void UpdateCastCountRevocerCd() => UpdateTimer();

    public void UpdateCastCount()
    {
        mScript.textCount.Value = $"{State.CanCastCount}";
        // Only a gain plays the effect: going from 1 to 2 does, from 2 to 1 does not.
        if (mLastCanCastCount < State.CanCastCount)
        {
            PlayEffect(EUIEffectType.SkillCDEndEffect);
        }

        mLastCanCastCount = State.CanCastCount;
    }

    protected override void ShowAll()
    {
        ShowIcon();
        UpdateIntervalCD();
        UpdateCastCount();
    }

    protected override void TimerUpdate()
    {
        ShowCover(State.CastIntervalCdLeft, State.CastIntervalCdTimeStamp, State.CastIntervalCd);
        UIUtils.SetActive(mScript.countRecoverMask, State.CdLeft != 0);
        mScript.countRecoverBg.FillAmount = ShareLeft(State.CdLeft, State.CdTimeStamp, State.Cd);
    }
}
