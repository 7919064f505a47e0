/*
 * Holds the skills of one character and decides which of them may act. AddSkill and RemoveSkill
 * keep a dictionary and a list in step; a removed skill moves to a waiting list, where Tick keeps
 * it going until its executor stops and Drop hands it back to the pool. CastSkill breaks a
 * different current skill and passes the cast to the new skill's executor. Init must run for each
 * new owner, and Release before Reset, because Reset empties the lists without returning their
 * skills.
 */
namespace Kelm.Battle;

/// <summary>A character's skills, by origin id: the one place through which they are cast and interrupted.</summary>
public sealed partial class CharSkill : EntityComponent
{
    private readonly Dictionary<int, Skill> mSkills = new(8);
    private readonly List<Skill> mSkillList = new(8);

    /// <summary>Removed skills, kept until their running cast has ended.</summary>
    private readonly List<Skill> mDelayDeleteSkills = new(8);

    /// <summary>The skill of the last accepted cast; it stays after its action has ended.</summary>
    private Skill? mCurSkill;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<ObjHandle, int>? mOnChangeAttackSpeed;
    private Action<Entity, Entity?>? mOnDead;

    /// <summary>The origin id, the executed id and the executed row.</summary>
    public BTEvent<int, int, SkillProp> OnCastSkill { get; } = new();

    /// <summary>The old and the new origin id.</summary>
    public BTEvent<int, int> OnReplaceSkill { get; } = new();
    public BTEvent<Skill> OnBreakSkill { get; } = new();
    public BTEvent OnBreakSubSkill { get; } = new();
    public BTEvent<Skill> OnSkillCdOver { get; } = new();

    /// <summary>The least time between two normal attacks, in milliseconds.</summary>
    public int NormalSkillInterval { get; private set; }
    public int CommonSkillDamageStatusId { get; set; }
    public int NormalSkillId { get; private set; }
    public ObjHandle CurTargetHandle { get; private set; }

    public bool Init(int attackSpeed)
    {
        entity.RegisterTick(mTick ??= Tick);
        entity.charProperty.OnChangeAttackSpeed.Add(mOnChangeAttackSpeed ??= OnChangeAttackSpeed);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        // Called once by hand, since the event speaks only of later changes and
        // NormalSkillInterval would otherwise stay at 0.
        OnChangeAttackSpeed(entity.handle, attackSpeed);
        return true;
    }

    public void SetNormalSkill(int normalSkillId)
    {
        NormalSkillId = normalSkillId;
        AddSkill(normalSkillId);
    }

    public void SetSkill(IReadOnlyList<int> skillIds)
    {
        for (var i = 0; i < skillIds.Count; i++)
        {
            AddSkill(skillIds[i]);
        }
    }

    /// <summary>
    /// Returns null when the id is already held or has no row; a skill that is held stays as it
    /// was.
    /// </summary>
    public Skill? AddSkill(int originSkillId)
    {
        if (mSkills.ContainsKey(originSkillId))
        {
            SLogger.ErrorFormat("Skill have Existed, id:{0}", originSkillId);
            return null;
        }
        var skill = ClassPoolMgr.Instance.Get<Skill>();
        if (!skill.Init(originSkillId, entity.handle))
        {
            ClassPoolMgr.Instance.Return(skill);
            SLogger.ErrorFormat("Init Skill error. id : {0}", originSkillId);
            return null;
        }
        mSkills.Add(originSkillId, skill);
        mSkillList.Add(skill);
        // Installed last, so that the install effects can already find the skill through GetSkill.
        skill.Install();
        return skill;
    }

    /// <summary>
    /// An unknown id is ignored. mCurSkill may go on pointing at the removed skill, so that a cast
    /// still running can be asked about and broken until Drop clears it.
    /// </summary>
    public void RemoveSkill(int originSkillId)
    {
        if (GetSkill(originSkillId) is not { } skill)
        {
            return;
        }
        skill.Uninstall();
        // The uninstall group may have removed it already.
        if (mSkillList.Remove(skill))
        {
            mSkills.Remove(originSkillId);
            mDelayDeleteSkills.Add(skill);
        }
    }

    public Skill? GetSkill(int originSkillId) => mSkills.GetValueOrDefault(originSkillId);

    public List<Skill> GetSkills() => mSkillList;

    public Skill? GetCurSkill() => mCurSkill;

    public int GetCurSkillExeId() => mCurSkill?.SkillExe?.ExeSkillId ?? 0;

    public bool IsCurSkillType(SkillType type) => mCurSkill?.SkillExe?.IsSkillType(type) ?? false;

    public bool InSkill() => mCurSkill?.IsRunning() ?? false;

    public bool IsMoveCanBreakCurSkill() => mCurSkill is { } skill && skill.IsRunning() && skill.CanBreakByMove();

    /// <summary>
    /// With a current skill, the newcomer must be held and have an executor; the priority of the
    /// stage that it would play next is weighed against the current action.
    /// </summary>
    public bool CanBreakCurSkill(int newOriginSkillId) =>
        mCurSkill is null
        || (GetSkill(newOriginSkillId)?.SkillExe is { } exe && mCurSkill.CanBeBreak(exe.GetNextSubSkillPriority()));

    /// <summary>
    /// An id of 0 is refused without a log, while any other id that is not held is logged as an
    /// error.
    /// </summary>
    public bool CanCastSkill(int originSkillId)
    {
        if (GetSkill(originSkillId) is { } skill)
        {
            return skill.SkillExe is { } exe && exe.CanCastSkill() && CanBreakCurSkill(originSkillId);
        }
        if (originSkillId != 0)
        {
            SLogger.ErrorFormat("未初始化技能{0}, Name:{1}", originSkillId, entity.Name);
        }
        return false;
    }

    public void CastSkill(int originSkillId, FPVector3 position, FPVector3 forward, ObjHandle targetHandle)
    {
        if (!CanCastSkill(originSkillId))
        {
            return;
        }
        var skill = mSkills[originSkillId];
        if (mCurSkill is not null && mCurSkill.OriginSkillId != originSkillId)
        {
            mCurSkill.BreakCurSkill();
        }
        // Target and current skill are set before the executor starts, so that code it calls
        // already sees the new cast.
        CurTargetHandle = targetHandle;
        mCurSkill = skill;
        skill.SkillExe?.CastSkill(position, forward, targetHandle);
    }

    public void BreakCurSkill()
    {
        if (mCurSkill is { } skill && skill.IsRunning())
        {
            skill.BreakCurSkill();
        }
        // Cleared after the break, so that listeners to the break can still read the current
        // skill.
        mCurSkill = null;
    }

    public void SetSkillDamageStatusId(int originSkillId, int statusId)
    {
        if (GetSkill(originSkillId) is not { } skill)
        {
            SLogger.ErrorFormat("Skill == null, SkillId:{0}", originSkillId);
            return;
        }
        skill.SkillDamageStatusId = statusId;
    }

    public void ResetNormalSkillLastCastTime()
    {
        foreach (var skill in mSkillList)
        {
            // Executors of the count kind are passed over, even when they run a normal attack.
            if (skill.SkillExe is SkillExeStage stage && stage.IsSkillType(SkillType.Normal))
            {
                stage.ResetLastCastTime();
            }
        }
    }

    public override void Release()
    {
        mCurSkill = null;
        // From the end, as RemoveSkill takes the entry out of the list. The second loop then drops
        // the removed skills at once, without waiting for a running cast.
        for (var i = mSkillList.Count - 1; i >= 0; i--)
        {
            RemoveSkill(mSkillList[i].OriginSkillId);
        }
        for (var i = mDelayDeleteSkills.Count - 1; i >= 0; i--)
        {
            Drop(i);
        }
    }

    public override void Reset()
    {
        mCurSkill = null;
        NormalSkillInterval = CommonSkillDamageStatusId = NormalSkillId = 0;
        CurTargetHandle = default;
        mSkills.Clear();
        mSkillList.Clear();
        mDelayDeleteSkills.Clear();
        OnCastSkill.Clear();
        OnReplaceSkill.Clear();
        OnBreakSkill.Clear();
        OnBreakSubSkill.Clear();
        OnSkillCdOver.Clear();
    }

    private void Tick()
    {
        // A skill's effects may replace skills, so the list can change under the walk.
        for (var i = mSkillList.Count - 1; i >= 0; i--)
        {
            // With three skills, if the tick of index 2 removes two of them, index 1 lies past the
            // end and is skipped, and index 0 still gets its tick.
            if (i < mSkillList.Count)
            {
                mSkillList[i].Tick();
            }
        }
        for (var i = mDelayDeleteSkills.Count - 1; i >= 0; i--)
        {
            var skill = mDelayDeleteSkills[i];
            if (skill.SkillExe is { } exe && exe.IsRunning())
            {
                skill.Tick();
            }
            else
            {
                Drop(i);
            }
        }
    }

    /// <summary>
    /// The skill leaves the list and mCurSkill before it is returned, so that neither points at it
    /// when the pool hands it out again.
    /// </summary>
    private void Drop(int removedIndex)
    {
        var skill = mDelayDeleteSkills[removedIndex];
        mDelayDeleteSkills.RemoveAt(removedIndex);
        if (mCurSkill == skill)
        {
            mCurSkill = null;
        }
        skill.Release();
        ClassPoolMgr.Instance.Return(skill);
    }

    // Attack speed is in thousandths of an attack a second.
    private void OnChangeAttackSpeed(ObjHandle handle, int attackSpeed)
    {
        // At 1500 the speed is 1.5 attacks a second and the interval 1000 / 1.5, cut to 666 ms;
        // integer division would have lost the half. Zero or less keeps the last interval and
        // avoids a division by zero.
        if (attackSpeed > 0)
        {
            NormalSkillInterval = (int)(1000 / (attackSpeed / FP._1000));
        }
    }

    private void OnDead(Entity target, Entity? trigger) => BreakCurSkill();
}
