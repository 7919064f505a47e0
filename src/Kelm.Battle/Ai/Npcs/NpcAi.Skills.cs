/*
 * Chooses the skill an NPC uses next and casts it at the current target. SelectSkill prefers a
 * skill forced by an AI event, then a ready one from the skill list, then the normal attack, and
 * stores it in CurSkillId, from which CastSkill and the range tests work. SelectSkill and
 * CastSkill also write the stamps from which the two intervals are measured in battle time.
 */
namespace Kelm.Battle;

public abstract partial class NpcAi
{
    private int mSkillListId;
    private int mLastSelectSkillTime;
    private int mLastAttackTime;

    // Forced by an AI event: it comes first, and overrides both intervals, until a cast of it starts.
    private int mPriorityCastSkillId;

    protected int CurSkillId { get; private set; }

    private AiSkillListData SkillList => Table.Instance.GetCharAiSkillList(mSkillListId);

    public bool InSelectSkillInterval() =>
        mPriorityCastSkillId <= 0 && BattleTimer.CombatTime - mLastSelectSkillTime < Settings.SelectSkillInterval;

    public bool InSkillAttackInterval() =>
        mPriorityCastSkillId <= 0 && BattleTimer.CombatTime - mLastAttackTime < Settings.AttackInterval;

    /// <summary>Makes the best skill that is ready the current one and answers it; 0 leaves the current one.</summary>
    public int SelectSkill()
    {
        // Stamped even when nothing turns out to be ready, so a fruitless choice also waits out
        // the interval.
        mLastSelectSkillTime = BattleTimer.CombatTime;
        if (mPriorityCastSkillId > 0 && entity.charSkill.CanCastSkill(mPriorityCastSkillId))
        {
            return CurSkillId = mPriorityCastSkillId;
        }

        var list = SkillList;
        if (list.Skills is null or [] && list.NormalAttack == 0)
        {
            OnEmptySkillList();
            return 0;
        }
        var skillId = FindReadySkill(list);
        if (skillId != 0)
        {
            ChangeCurSkill(skillId);
        }

        return skillId;
    }

    public void CastSkill()
    {
        if (TargetHandle.Get<Entity>() is not { } target)
        {
            return;
        }

        var own = entity.transform;
        var position = target.transform.Position;
        // At the same point there is no difference to normalize, so the NPC's own rotation serves
        // as the direction.
        var direction = position == own.Position ? own.Rotation : (position - own.Position).Normalized;
        if (
            entity.charSkillPreCast.CastSkill(CurSkillId, TargetHandle, position, direction)
            && CurSkillId == mPriorityCastSkillId
        )
        {
            mPriorityCastSkillId = 0;
        }

        // A normal attack leaves the stamp alone and so does not hold back the listed skills.
        if (Table.Instance.GetSkillProp(CurSkillId) is { SkillType: not SkillType.Normal })
        {
            mLastAttackTime = BattleTimer.CombatTime;
        }
    }

    protected SubSkillProp? GetCurSubSkillProp()
    {
        if (entity.NextSubSkillId(CurSkillId) is not { } id)
        {
            return null;
        }

        var subSkill = Table.Instance.GetSubSkillProp(id);
        if (subSkill is null)
        {
            SLogger.ErrorFormat("SubSkillProp is null. id:{0}", id);
        }

        return subSkill;
    }

    protected virtual void OnCurSkillChanged() { }

    protected virtual void OnEmptySkillList() => SLogger.ErrorFormat("技能列表为空 id:{0}", mSkillListId);

    private int FindReadySkill(AiSkillListData list)
    {
        // During the attack interval only the normal attack remains. Otherwise both levels are
        // read from the end: for the groups [1, 2] and [3] the order is 3, 2, 1.
        var groups = InSkillAttackInterval() ? [] : list.Skills ?? [];
        for (var group = groups.Count - 1; group >= 0; group--)
        {
            var entries = groups[group];
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                if (entity.charSkill.CanCastSkill(entries[i].SkillId))
                {
                    return entries[i].SkillId;
                }
            }
        }
        return list.NormalAttack > 0 && entity.charSkill.CanCastSkill(list.NormalAttack) ? list.NormalAttack : 0;
    }

    /// <summary>
    /// Reports real changes only, because OnCurSkillChanged may start a target search.
    /// </summary>
    private void ChangeCurSkill(int skillId)
    {
        if (skillId == CurSkillId)
        {
            return;
        }

        CurSkillId = skillId;
        OnCurSkillChanged();
    }

    private void OnEventCastSkill(int skillId)
    {
        mPriorityCastSkillId = skillId;
        ChangeCurSkill(skillId);
    }

    /// <summary>
    /// The current skill stays until SelectSkill next reads the new list.
    /// </summary>
    private void OnEventChangeSkillList(int skillListId) => mSkillListId = skillListId;
}
