/*
 * Binds one slot number and card to a skill and forwards that skill's events to SyncMgr and the
 * hero's statistics. Init stores the skill through SetSkill, which subscribes to callback lists
 * chosen by the type of the skill's executor. The stage and replacement handlers first check that
 * the event belongs to the held skill. A replace, copy or random event goes back through SetSkill,
 * so the slot moves to the new skill while its number and card stay. Release must run before the
 * item returns to its pool, because Reset drops the skill without unsubscribing.
 */
namespace Kelm.Battle;

/// <summary>One skill slot of a hero; it relays what its skill does to the presentation and the statistics.</summary>
public sealed class HeroSkillItem : IPoolObj
{
    /// <summary>
    /// Null while no skill is bound; Skill, SkillId, Level and Eid then throw rather than return a
    /// default.
    /// </summary>
    private Skill? mSkill;

    public int Slot { get; private set; }
    public int SkillCardId { get; private set; }

    /// <summary>Which of the card's strengthened skills was chosen, from 1; 0 for none.</summary>
    public int StrengthenId { get; private set; }
    public Skill Skill => mSkill ?? throw new InvalidOperationException("This slot is in its pool.");
    public int SkillId => Skill.OriginSkillId;
    public int Level => Skill.Level;

    private static SyncMgr Sync => SyncMgr.Instance;
    private int Eid => Skill.OwnerHandle.inner_id;

    public void Init(int slot, int skillCardId, Skill skill)
    {
        Slot = slot;
        SkillCardId = skillCardId;
        StrengthenId = 0;
        SetSkill(skill);
    }

    public bool LevelUp()
    {
        // At the cap nothing changes, and the false result tells HeroSkillLevelUp to keep the
        // skill point.
        if (Level >= Table.Instance.GetGlobalInt(GlobalType.SkillLvMax))
        {
            return false;
        }
        Skill.SetLevel(Level + 1);
        return true;
    }

    public void SetStrengthenId(int strengthenId) => StrengthenId = strengthenId;

    public void Release()
    {
        // The null test lets SetSkill call this on a fresh item, and makes a second Release do
        // nothing.
        if (mSkill is not null)
        {
            DealAllSkillEvent(isAdd: false, mSkill);
            mSkill = null;
        }
    }

    public void Reset()
    {
        Slot = SkillCardId = StrengthenId = 0;
        mSkill = null;
    }

    private void SetSkill(Skill skill)
    {
        // Unsubscribes from the previous skill first, so that it can no longer report under this
        // slot. When the same skill is set again, its own lists lose the old handlers before they
        // get them anew.
        Release();
        mSkill = skill;
        DealAllSkillEvent(isAdd: true, skill);
    }

    private void DealAllSkillEvent(bool isAdd, Skill skill)
    {
        // An executor of another type adds no subscriptions here; its skill is still followed
        // through the three lists below the switch.
        switch (skill.SkillExe)
        {
            case SkillExeStage stage:
                Deal(stage.OnCdUpdate, OnSkillCdUpdate);
                Deal(stage.OnIndexChange, OnSkillIndexChange);
                Deal(stage.OnWaitCdUpdate, OnSkillWaitCdUpdate);
                Deal(stage.OnCastSkill, OnCastStageSkill);
                break;
            case SkillExeCount count:
                Deal(count.OnCountCdUpdate, OnCountCdUpdate);
                Deal(count.OnCanCastCountChange, OnCanCastCountChange);
                Deal(count.OnCastIntervalUpdate, OnCastIntervalUpdate);
                Deal(count.OnCastSkill, OnCastCountSkill);
                break;
        }
        Deal(skill.OnReplaceSkill, OnReplaceSkill);
        Deal(skill.OnCopySkill, OnCopySkill);
        Deal(skill.OnRandSkill, OnRandSkill);

        // One list of pairs serves both directions, so a handler added above is also the one
        // removed. The method groups become new delegates on each call, so Remove has to match
        // them by target and method, not by reference.
        void Deal<T>(CallbackList<T> list, T handler)
            where T : Delegate
        {
            if (isAdd)
            {
                list.Add(handler);
            }
            else
            {
                list.Remove(handler);
            }
        }
    }

    private bool IsOwn(int originSkillId)
    {
        // A mismatch is logged and returned as false, and the callers then send nothing for this
        // slot.
        if (originSkillId != SkillId)
        {
            SLogger.Error("不能到这里");
        }
        return originSkillId == SkillId;
    }

    private void OnSkillCdUpdate(
        Skill skill,
        SkillCdUpdateType updateType,
        int cdLeft,
        int cd,
        bool enablePlaySubCdEffect
    )
    {
        if (IsOwn(skill.OriginSkillId))
        {
            Sync.SyncStageSkillCdUpdate(
                Eid,
                Slot,
                (int)updateType,
                cdLeft,
                cd,
                BattleTimer.CombatTime,
                enablePlaySubCdEffect
            );
        }
    }

    private void OnSkillIndexChange(Skill skill, int index)
    {
        if (IsOwn(skill.OriginSkillId))
        {
            Sync.SyncStageSkillIndexUpdate(Eid, Slot, index);
        }
    }

    private void OnSkillWaitCdUpdate(Skill skill, bool isStart, int cdTime)
    {
        if (IsOwn(skill.OriginSkillId))
        {
            // isStart is not sent on, so the receiver has just the duration and the combat time to
            // go by.
            Sync.SyncStageSkillWaitCdUpdate(Eid, Slot, cdTime, BattleTimer.CombatTime);
        }
    }

    private void OnCountCdUpdate(Skill skill, int cdLeft, int cd) =>
        Sync.SyncCountSkillCountCdUpdate(Eid, Slot, cdLeft, cd, BattleTimer.CombatTime);

    private void OnCanCastCountChange(Skill skill, int count) => Sync.SyncCountSkillCastCountChange(Eid, Slot, count);

    private void OnCastIntervalUpdate(Skill skill, bool isStart, int intervalCdTime) =>
        Sync.SyncCountSkillCastIntervalCdUpdate(Eid, Slot, intervalCdTime, BattleTimer.CombatTime);

    private void OnCastStageSkill(Skill skill, bool isFirstSubSKill)
    {
        // Counts a run through the stages as one cast: flags of true, false, false add 1 to the
        // statistics, not 3.
        if (isFirstSubSKill)
        {
            OnCastCountSkill(skill);
        }
    }

    /// <summary>
    /// Booked under the card id, so the count continues when the slot's skill is replaced. An owner
    /// that no longer resolves, or has no statistics, is skipped.
    /// </summary>
    private void OnCastCountSkill(Skill skill) =>
        skill
            .OwnerHandle.Get<Entity>()
            ?.heroStatistics?.ChangeStatisticsData(BattleStatisticsType.CastSkill, SkillCardId);

    private void OnReplaceSkill(int oldSkillId, Skill newSkill)
    {
        if (IsOwn(oldSkillId))
        {
            // Must precede the sync, because GetSkillInfo reads this item and would otherwise
            // describe the old skill.
            SetSkill(newSkill);
            Sync.SyncChangeSkillInfo(Eid, BattleUtil.GetSkillInfo(this));
        }
    }

    // The skill stays, but has a new executor to listen to.
    private void OnCopySkill(Skill skill) => OnReplaceSkill(skill.OriginSkillId, skill);

    /// <summary>
    /// Passes the skill's own id as the old one, so the ownership check holds when the held skill
    /// reports itself, and the slot is then bound and synced again.
    /// </summary>
    private void OnRandSkill(Skill skill) => OnReplaceSkill(skill.OriginSkillId, skill);
}
