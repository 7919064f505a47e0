/*
 * Holds what the executors of a skill row share: the row, the level, the current stage, the
 * cooldown fields and one pooled SubSkill that plays the stage. A subclass decides in CanCastSkill
 * whether a cast may start; its CastSkill fills the cast parameters, stops the old action, calls
 * CastCurStage and then starts its own waits. Tick drives the action, and the subclasses add their
 * timers. BreakCurSkill ends a cast and lets OnBroken start the wait, whereas BreakCurSubSkill and
 * Release stop only the action. Since effects may recycle the executor, callers keep Skill and
 * Generation in locals.
 */
namespace Kelm.Battle;

/// <summary>Casts one skill row for a <see cref="Skill"/> and keeps its cooldown. Times are milliseconds.</summary>
public abstract class SkillExeBase : IPoolObj
{
    private const int UnknownPriority = -1;
    protected const int NoStage = -1;
    /// <summary>
    /// Keeps Prop non-null in the pool, so ExeSkillId and SkillCDType can still be read there.
    /// </summary>
    private static readonly SkillProp NoRow = new();

    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private Skill? mSkill;
    private SubSkill? mCurSubSkill;

    public BTEvent<Skill, int> OnIndexChange { get; } = new();

    public SkillProp Prop { get; private set; } = NoRow;

    /// <summary>The stage cast last.</summary>
    public int CurIndex { get; protected set; } = NoStage;
    public int Cd { get; protected set; }

    /// <summary>The total of the cooldown started last, which stays when <see cref="Cd"/> changes.</summary>
    public int UseCd { get; protected set; }
    public int CdLeft { get; protected set; }
    public int ExeSkillLevel { get; private set; }

    public int ExeSkillId => Prop.SkillId;
    public SkillCDType SkillCDType => Prop.SkillCdType;
    public bool IsStageSkill => SkillCDType == SkillCDType.Normal;
    public bool IsCountSkill => SkillCDType == SkillCDType.Count;

    protected Skill Skill => mSkill ?? throw new InvalidOperationException("This executor is in its pool.");
    protected Entity? Owner => mSkill?.OwnerHandle.Get<Entity>();

    /// <summary>
    /// Changes with every return to the pool. An effect can switch the skill's row and so recycle this executor, so
    /// code that goes on after running effects first checks that this has not changed.
    /// </summary>
    protected int Generation { get; private set; }

    public virtual bool Init(SkillProp prop, Skill skill, int exeLevel)
    {
        ExeSkillLevel = exeLevel;
        mSkill = skill;
        Prop = prop;
        CurIndex = NoStage;
        Cd = UseCd = Table.Instance.GetSkillCoolDownTime(prop.SkillId, FightMode.Normal);
        // No time left means ready for SkillExeStage; SkillExeCount starts its recharge right
        // after this call.
        CdLeft = 0;
        return true;
    }

    public abstract int GetNextSubSkillId();

    public abstract bool CanCastSkill();

    public abstract void CastSkill(FPVector3 position, FPVector3 forward, ObjHandle targetHandle);

    /// <summary>Stops a running cast, and starts whatever wait follows a finished one.</summary>
    public void BreakCurSkill()
    {
        if (!IsRunning())
        {
            return;
        }
        // Skill throws once the executor is back in its pool, so it is fetched first. After a
        // recycle OnBroken is skipped, as the timers no longer belong to this skill, but the owner
        // still hears of the break.
        var (skill, generation) = (Skill, Generation);
        BreakCurSubSkill();
        if (generation == Generation)
        {
            OnBroken();
        }
        skill.OwnerHandle.Get<Entity>()?.charSkill?.OnBreakSkill.Invoke(skill);
    }

    /// <summary>Stops the action alone; cooldown and waiting time go on as they were.</summary>
    public void BreakCurSubSkill()
    {
        if (mCurSubSkill is not { } subSkill)
        {
            return;
        }
        // Cleared before Release, whose events may lead back here: a nested call then returns at
        // once, and the object goes to its pool only once.
        mCurSubSkill = null;
        subSkill.Release();
        ClassPoolMgr.Instance.Return(subSkill);
    }

    public virtual void Tick() => mCurSubSkill?.TickLogic();

    /// <summary>
    /// Does nothing unless overridden, like ChangeTotalCd below. SkillExeStage overrides both and
    /// SkillExeCount neither, so a recharge is not changed this way.
    /// </summary>
    public virtual void ChangeLeftCd(int deltaMs, bool enablePlayEffect) { }

    public virtual void ChangeTotalCd(int deltaMs) { }

    public bool IsRunning() => mCurSubSkill?.Running ?? false;

    public bool IsSkillType(SkillType type) => Prop.SkillType == type;

    public int GetNextSubSkillPriority() =>
        Table.Instance.GetSubSkillProp(GetNextSubSkillId())?.Priority ?? UnknownPriority;

    public bool CanBeBreak(int priority) => mCurSubSkill?.CanBreak(priority) ?? true;

    public bool CanBreakByMove() => mCurSubSkill?.CanBreakByMove() ?? true;

    public void ChangeExeUnit(int aniId) => mCurSubSkill?.ChangeExeUnit(aniId);

    /// <summary>
    /// Reaches the effects with the next SetCastSkillEffectParam. SkillExeStage calls that at the
    /// first stage only, so a change in the middle of a series waits for the next series.
    /// </summary>
    public void SetExeLevel(int level) => ExeSkillLevel = level;

    /// <summary>
    /// Needed before Reset, which drops mCurSubSkill without stopping it or returning it to its
    /// pool.
    /// </summary>
    public void Release() => BreakCurSubSkill();

    public virtual void Reset()
    {
        Generation++;
        mSkill = null;
        mCurSubSkill = null;
        mCastSkillEffectParam.Reset();
        Prop = NoRow;
        CurIndex = NoStage;
        Cd = UseCd = CdLeft = ExeSkillLevel = 0;
        OnIndexChange.Clear();
    }

    protected abstract void OnBroken();

    /// <summary>
    /// Gives 0 for an index outside the row's stages, NoStage included.
    /// </summary>
    protected int SubSkillIdOf(int stage) =>
        stage >= 0 && stage < Prop.MultiStageSkillArray.Count ? Prop.MultiStageSkillArray[stage].SkillId : 0;

    protected void SetCurIndex(int index)
    {
        // Stored before the event, so listeners that read CurIndex find the new stage.
        CurIndex = index;
        OnIndexChange.Invoke(Skill, index);
    }

    protected void SetCastSkillEffectParam()
    {
        var cast = mCastSkillEffectParam;
        cast.castSkillLv = ExeSkillLevel;
        // The object is reused from cast to cast, so the statuses of the last one must go first.
        cast.castDamageStatus.Clear();
        if (Skill.SkillDamageStatusId > 0)
        {
            cast.castDamageStatus.Add(Skill.SkillDamageStatusId);
        }
        if (Owner is not { } owner)
        {
            return;
        }
        if (IsSkillType(SkillType.Common) && owner.charSkill is { } charSkill)
        {
            cast.castDamageStatus.Add(charSkill.CommonSkillDamageStatusId);
        }
        if (owner.hero is { } hero)
        {
            cast.castSearchTargetMode = hero.GetSearchTargetMode(IsSkillType(SkillType.Normal));
        }
    }

    /// <summary>Plays the stage at <see cref="CurIndex"/>.</summary>
    protected void CastCurStage(FPVector3 position, FPVector3 forward, ObjHandle targetHandle)
    {
        var subSkillId = SubSkillIdOf(CurIndex);
        // This path makes no SubSkill, so IsRunning stays false, there is no action to break, and
        // CastCount does not go up.
        if (Prop.NoCastAction)
        {
            CastWithoutAction(subSkillId, position, forward, targetHandle);
            return;
        }
        var skill = Skill;
        // Overwrites mCurSubSkill, so callers run BreakCurSubSkill first; an action still held
        // here would go on unticked and miss its pool.
        var subSkill = mCurSubSkill = ClassPoolMgr.Instance.Get<SubSkill>();
        if (!subSkill.Init(subSkillId, skill.OwnerHandle, Prop.SkillType))
        {
            BreakCurSubSkill();
            return;
        }
        subSkill.CastSubSkill(position, forward, targetHandle, skill.CastCount, mCastSkillEffectParam);
        // The action receives the count from before the increase: starting at 0, the first cast
        // gets 0 and the second 1. The local is used because the effects may have recycled this
        // executor.
        skill.SetCastCount(skill.CastCount + 1);
    }

    /// <summary>
    /// Static, with skill and row passed in, because by now the executor may be recycled and its
    /// Prop replaced.
    /// </summary>
    protected static void AnnounceCast(Skill skill, SkillProp executed) =>
        skill.OwnerHandle.Get<Entity>()?.charSkill.OnCastSkill.Invoke(skill.OriginSkillId, executed.SkillId, executed);

    private void CastWithoutAction(int subSkillId, FPVector3 position, FPVector3 forward, ObjHandle targetHandle)
    {
        if (Table.Instance.GetSubSkillProp(subSkillId) is not { } stage)
        {
            SLogger.ErrorFormat("SubSkillProp is null. id:{0}", subSkillId);
            return;
        }
        var target = new TargetParam(targetHandle.IsValid<Entity>() ? targetHandle : default, 0);
        SkillEffectGroup.DoEffectGroupWithPositionAndForwardForSkill(
            stage.SkillEffectGroupId,
            Owner,
            target,
            position,
            forward,
            mCastSkillEffectParam
        );
    }
}
