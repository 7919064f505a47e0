/*
 * Draws a staged skill's icon, cooldown cover and recast window from the live stage record.
 * UpdateIndex, UpdateCD and UpdateWaitCD are called when that record changes, and between calls
 * the base class's timer repeats TimerUpdate while either countdown runs.
 */
namespace Kelm.Game;

/// <summary>The face of a skill whose stages are cast in turn: the next stage, the time to cast it, and the cooldown.</summary>
public sealed class BattleStageSkillItem : SkillFace<ScriptBattleStageSkillItem>
{
    protected override bool IsCounting => State.CdLeft != 0 || State.WaitCdLeft != 0;

    private SkillExeStageInfo State => Skill.StageSkill;

    /// <summary>
    /// The stage after the current one, wrapping to the first: with 3 stages, index 0 gives 1 and
    /// index 2 gives 0. A missing row also gives 0.
    /// </summary>
    public override int GetCurSkillIndex() =>
        State.SkillIndex + 1 < SkillRow?.MultiStageSkillArray.Count ? State.SkillIndex + 1 : 0;

    public void UpdateIndex()
    {
        CancelSkill();
        ShowIcon();
    }

    public void UpdateCD(SkillCdUpdateType type, bool showsShortening)
    {
        // Has to run before TrackCooldown, which overwrites LastCdLeft with the new value.
        if (type == SkillCdUpdateType.AddOrSub && showsShortening && State.CdLeft < LastCdLeft)
        {
            PlayEffect(EUIEffectType.SkillSubCDEffect);
        }
        else if (type == SkillCdUpdateType.Finish)
        {
            PlayEffect(EUIEffectType.SkillCDEndEffect);
        }

        TrackCooldown(State.CdLeft);
        UpdateTimer();
    }

    public void UpdateWaitCD() => UpdateTimer();

    protected override void ShowAll()
    {
        ShowIcon();
        UpdateCD(SkillCdUpdateType.Start, showsShortening: false);
    }

    protected override void TimerUpdate()
    {
        ShowCover(State.CdLeft, State.CdTimeStamp, State.Cd);
        UIUtils.SetActive(mScript.waitCdImage, State.WaitCdLeft != 0);
        // The window belongs to the stage already cast, hence SkillIndex and not GetCurSkillIndex.
        // With a WaitTime of 4000, 3000 left at the stamp and 1000 passed since, the fill is 0.5.
        if (SkillRow?.MultiStageSkillArray.ElementAtOrDefault(State.SkillIndex) is { } stage)
        {
            mScript.waitCdImage.FillAmount = ShareLeft(State.WaitCdLeft, State.WaitCdTimeStamp, stage.WaitTime);
        }
    }
}
