/*
 * Passes battle events about skills on to the skill bar. Most concern the own hero and name the
 * slot in int2, and the bar's slot then updates its stage or count part; a slot without that part
 * ignores the event. Tutorial and aiming events carry the slot in int1 instead. A level change is
 * also counted and reported to the trace log. The bar is null while the screen is closed, so each
 * call tolerates that.
 */
using ProtoComm;
using static Kelm.Game.EEventType;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    /// <summary>
    /// Level-ups since the screen opened, sent with each trace; closing the screen sets it back to
    /// 0.
    /// </summary>
    private int mSkillLevelUpNum;

    private void InstallSkills()
    {
        ShowsOwn(BattleCharPosChange, _ => SkillBar?.OnUpdateHeroPos());
        ShowsOwn(BattleStageSkillUpdateCD, e => SkillBar?[e.int2]?.Stage?.UpdateCD((SkillCdUpdateType)e.int3, e.bool1));
        ShowsOwn(BattleStageSkillUpdateWaitCD, e => SkillBar?[e.int2]?.Stage?.UpdateWaitCD());
        ShowsOwn(BattleStageSkillUpdateIndex, e => SkillBar?[e.int2]?.Stage?.UpdateIndex());
        ShowsOwn(BattleCountSkillCastIntervalUpdate, e => SkillBar?[e.int2]?.Count?.UpdateIntervalCD());
        ShowsOwn(BattleCountSkillCountCdUpdate, e => SkillBar?[e.int2]?.Count?.UpdateCastCountRevocerCd());
        ShowsOwn(BattleCountSkillCastCountChange, e => SkillBar?[e.int2]?.Count?.UpdateCastCount());
        ShowsOwn(BattleChangeSkillInfo, e => SkillBar?.ReplaceSkill(e.int2, e.object1 as SkillInfo));
        ShowsOwn(BattleSkillLevelChange, e => SkillLevelChange(e.int2, e.int3));
        ShowsOwn(BattleHeroSkillPointChange, _ => SkillBar?.UpdateSkillLevelUpBtnState());
        ShowsOwn(BattleAddStatus, e => OnStatusChange(e, isAdded: true));
        ShowsOwn(BattleRemoveStatus, e => OnStatusChange(e, isAdded: false));
        // Uses Shows, not ShowsOwn: int1 is the slot here, and the own-hero filter would compare
        // it with an entity id.
        Shows(BattleSkillSelectTarget, e =>
            SkillBar?[e.int1]?.SetSelectTarget(e.int2, e.int3, e.int4, e.int5, (JoyStickCommandType)e.int6, PointOf(e))
        );
        Shows(SetSkillStrengthenAnimationPos, e => SkillBar?.SetSkillStrengthenAnimationPos(e.int1, PointOf(e)));
        Shows(UpdateBattleSkillEnable, e => UIUtils.SetActive(mScript.skillRect, e.bool1));
        Shows(UpdateDragSkillEnable, e => SkillBar?[e.int1]?.SetDragEnable(e.bool1));
        Shows(UpdateSkillHighLightEnable, e => SkillBar?[e.int1]?.UpdateHighLightEffect(e.bool1));
    }

    private static Vector3 PointOf(CoreEvent e) => new(e.float1, e.float2, e.float3);

    private void OnStatusChange(CoreEvent e, bool isAdded)
    {
        // Only the status that disables skills matters here: adding it forbids the bar, removing
        // it allows the bar again.
        if (e.int2 == (int)CharStatusType.DisableSkill)
        {
            SkillBar?.ForbidSkill(isAdded);
        }
    }

    private void SkillLevelChange(int slot, int level)
    {
        SkillBar?.UpdateSkillLevel(slot, level);
        // Counted before the checks below, so a level-up that cannot be traced still moves the
        // number: if the second is skipped, the third is sent as 3.
        mSkillLevelUpNum++;
        // The trace needs the hero, the skill in that slot and the battle's data; without any one
        // of them only the bar is updated.
        if (
            SelfHero is not { } hero
            || !hero.SkillInfos.TryGetValue(slot, out var skill)
            || Mirror.GetBattleData() is not { } battle
        )
        {
            return;
        }

        TraceEventMgr.Instance.TraceBattleSkillCardLvUpData(
            ((FightMode)battle.FightMode).ToString(),
            battle.BattleUid,
            ((FactionType)hero.FactionType).ToString(),
            hero.HeroId,
            skill.SkillCardId,
            skill.Level,
            mSkillLevelUpNum
        );
    }
}
