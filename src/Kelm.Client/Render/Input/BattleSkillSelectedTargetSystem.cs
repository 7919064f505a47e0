/*
 * While enabled, UpdateSkillSelectedTarget looks up the sub-skill of the current stage and
 * compares the new targets with those already marked. Only the differences are sent out, as
 * BattleCharUpdateSelectedState events, so a character that stays targeted gets no repeat.
 * mSkillSelectedEids records who is marked and has to change together with the events.
 * ClearSelectedTargets takes every mark off.
 */
namespace Kelm.Game;

/// <summary>Marks the characters that the skill being aimed would hit.</summary>
public sealed class BattleSkillSelectedTargetSystem
{
    private readonly List<int> mSkillSelectedEids = [];
    /// <summary>
    /// Reused between calls; a copy of the caller's list, so that the comparison works on ids that
    /// stay the same while events are handled.
    /// </summary>
    private readonly List<int> mTempEids = [];
    private bool mEnable;

    /// <summary>
    /// A null sub-skill does not match the pattern and gives false.
    /// </summary>
    public static bool IsEnableUpdateSelectTarget(SubSkillProp? subSkill) =>
        subSkill
            is {
                SelectEffectType: not SelectEffectType.None,
                SelectParamType: SkillCastSelectParamType.SectorRay
                    or SkillCastSelectParamType.SelfGroupHeroTarget
                    or SkillCastSelectParamType.RangePositionTarget
                    or SkillCastSelectParamType.RangePosition
                    or SkillCastSelectParamType.UnlimitedRangePosition
            };

    public void Init() => Release();

    /// <summary>
    /// Forgets the marks without sending events; ClearSelectedTargets is what takes them off the
    /// characters.
    /// </summary>
    public void Release()
    {
        mEnable = false;
        mSkillSelectedEids.Clear();
    }

    /// <summary>On for as long as a skill button is held.</summary>
    public void SetSelectTargetEnable(bool enable) => mEnable = enable;

    public void UpdateSkillSelectedTarget(int skillId, int stageIndex, IReadOnlyList<int>? eids)
    {
        // The stage index comes from the caller, so it is checked against the skill's stages
        // before use.
        if (
            !mEnable
            || Table.Instance.GetSkillProp(skillId)?.MultiStageSkillArray is not { } stages
            || stageIndex < 0
            || stageIndex >= stages.Count
        )
        {
            return;
        }

        if (
            Table.Instance.GetSubSkillProp(stages[stageIndex].SkillId) is not { } subSkill
            || !IsEnableUpdateSelectTarget(subSkill)
        )
        {
            return;
        }

        // No targets, whether null or empty, means that the aim hits nobody, so the old marks go.
        if (eids is not { Count: > 0 })
        {
            ClearSelectedTargets(subSkill.SelectEffectType);
            return;
        }
        mTempEids.Clear();
        mTempEids.AddRange(eids);
        UpdateSelectedTargets(mTempEids, subSkill.SelectEffectType);
    }

    /// <summary>Works while switched off too, so that no mark outlasts its aim.</summary>
    public void ClearSelectedTargets(SelectEffectType effectType)
    {
        // The effect type of a mark is not recorded, so the event carries the one passed in here.
        foreach (var eid in mSkillSelectedEids)
        {
            Mark(eid, effectType, false);
        }

        mSkillSelectedEids.Clear();
    }

    private static void Mark(int eid, SelectEffectType effectType, bool isSelected) =>
        EventMgr.Instance.Dispatch(EEventType.BattleCharUpdateSelectedState, eid, (int)effectType, isSelected);

    private void UpdateSelectedTargets(List<int> eids, SelectEffectType effectType)
    {
        // First unmarks those no longer hit, going backwards because RemoveAt shifts the later
        // entries. With 1 and 2 marked and 2 and 3 hit, 1 is switched off here, 2 is left alone,
        // and 3 is switched on below.
        for (var i = mSkillSelectedEids.Count - 1; i >= 0; i--)
        {
            if (eids.Contains(mSkillSelectedEids[i]))
            {
                continue;
            }

            Mark(mSkillSelectedEids[i], effectType, false);
            mSkillSelectedEids.RemoveAt(i);
        }
        for (var i = eids.Count - 1; i >= 0; i--)
        {
            // Each id is added as soon as it is marked, so one that occurs twice in the list is
            // marked once.
            if (mSkillSelectedEids.Contains(eids[i]))
            {
                continue;
            }

            Mark(eids[i], effectType, true);
            mSkillSelectedEids.Add(eids[i]);
        }
    }
}
