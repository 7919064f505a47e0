/*
 * Ties a skill's fixed identity to the executor that plays its casts. Init looks up the origin row
 * and ChangeExeSkill builds an executor for it by cooldown type; later calls can put another row
 * in its place while the identity stays. The replaced executor lives on in mOldExeSkill until its
 * cast ends, and until then ActingExe sends questions and breaks to it. Tick drives both
 * executors, and Release must run before Reset, which only drops the references.
 */
namespace Kelm.Battle;

/// <summary>
/// One skill of one character. Its origin row is its identity; its executor may run another row, copied or drawn.
/// </summary>
public sealed class Skill : IPoolObj
{
    /// <summary>
    /// Shared by the skills that have no row, so that the getters below work before Init and after
    /// Reset; nothing may write to it.
    /// </summary>
    private static readonly SkillProp NoRow = new();

    private SkillProp mOriginProp = NoRow;

    /// <summary>The executor before the last switch of rows, kept until its cast has played out.</summary>
    private SkillExeBase? mOldExeSkill;

    /// <summary>The old origin id and the skill that takes this one's place.</summary>
    public BTEvent<int, Skill> OnReplaceSkill { get; } = new();
    public BTEvent<Skill> OnCopySkill { get; } = new();
    public BTEvent<Skill> OnRandSkill { get; } = new();

    public ObjHandle OwnerHandle { get; private set; }

    /// <summary>Absent only when the row names a cooldown type that does not exist.</summary>
    public SkillExeBase? SkillExe { get; private set; }
    public ExeSkillCreateType ExeCreateType { get; private set; }
    public int Level { get; private set; }

    /// <summary>How many actions the skill has played; successive casts cycle through a stage's actions by it.</summary>
    public int CastCount { get; private set; }
    public int SkillDamageStatusId { get; set; }
    public int LastCastTime { get; set; }

    public int OriginSkillId => mOriginProp.SkillId;
    public SkillFuncType FuncType => mOriginProp.FuncType;
    public bool IsStageSkill => mOriginProp.SkillCdType == SkillCDType.Normal;
    public bool IsCountSkill => mOriginProp.SkillCdType == SkillCDType.Count;
    public bool IsCopySkill => FuncType == SkillFuncType.Copy;
    public bool IsRandSkill => FuncType == SkillFuncType.Rand;

    private SkillExeBase? ActingExe => mOldExeSkill is { } old && old.IsRunning() ? old : SkillExe;

    /// <summary>
    /// False only for an unknown id, after which AddSkill returns the skill to the pool. A row with
    /// an unsupported cooldown type still gives true, with SkillExe null.
    /// </summary>
    public bool Init(int originSkillId, ObjHandle ownerHandle)
    {
        OwnerHandle = ownerHandle;
        LastCastTime = 0;
        Level = 1;
        if (Table.Instance.GetSkillProp(originSkillId) is not { } prop)
        {
            SLogger.ErrorFormat("SkillProp is null. id:{0}", originSkillId);
            return false;
        }
        mOriginProp = prop;
        ChangeExeSkill(prop, ExeSkillCreateType.Normal, Level);
        return true;
    }

    public SkillExeBase? ChangeExeSkill(SkillProp skillProp, ExeSkillCreateType exeCreateType, int exeLevel)
    {
        // Releasing breaks a running action, whose listeners may switch rows once more.
        while (mOldExeSkill is not null)
        {
            ReleaseOldExe();
        }
        // There is room for one old executor. If A is playing and the row switches to B, A waits
        // here; a switch to C then breaks A, and B takes its place.
        mOldExeSkill = SkillExe;
        ExeCreateType = exeCreateType;
        SkillExe = CreateExeSkill(skillProp);
        if (SkillExe is null)
        {
            SLogger.Error("exe skil is null.");
        }
        SkillExe?.Init(skillProp, this, exeLevel);
        return SkillExe;
    }

    public void Install() => RunOnOwner(mOriginProp.InstallEffectGroupId);

    public void Uninstall() => RunOnOwner(mOriginProp.UninstallEffectGroupId);

    public void Tick()
    {
        mOldExeSkill?.Tick();
        // Read again from the field, since the tick above may have switched rows.
        if (mOldExeSkill is { } old && !old.IsRunning())
        {
            ReleaseOldExe();
        }
        SkillExe?.Tick();
    }

    public void SetLevel(int level)
    {
        Level = level;
        // The level is not passed on to an old executor that is still playing.
        SkillExe?.SetExeLevel(level);
    }

    public void SetCastCount(int count) => CastCount = count;

    public bool IsRunning() => ActingExe?.IsRunning() ?? false;

    public void BreakCurSkill() => ActingExe?.BreakCurSkill();

    public void BreakCurSubSkill() => ActingExe?.BreakCurSubSkill();

    /// <summary>
    /// Without an executor nothing stands in the way, so this and CanBreakByMove answer true.
    /// </summary>
    public bool CanBeBreak(int priority) => ActingExe?.CanBeBreak(priority) ?? true;

    public bool CanBreakByMove() => ActingExe?.CanBreakByMove() ?? true;

    public void Release()
    {
        ReleaseOldExe();
        var exe = SkillExe;
        // Cleared before recycling, so that listeners called by the executor's release no longer
        // find it here.
        SkillExe = null;
        Recycle(exe);
    }

    public void Reset()
    {
        mOriginProp = NoRow;
        mOldExeSkill = SkillExe = null;
        OwnerHandle = default;
        ExeCreateType = ExeSkillCreateType.Normal;
        Level = CastCount = SkillDamageStatusId = LastCastTime = 0;
        OnReplaceSkill.Clear();
        OnCopySkill.Clear();
        OnRandSkill.Clear();
    }

    private static SkillExeBase? CreateExeSkill(SkillProp skillProp)
    {
        switch (skillProp.SkillCdType)
        {
            case SkillCDType.Normal:
                return ClassPoolMgr.Instance.Get<SkillExeStage>();
            case SkillCDType.Count:
                return ClassPoolMgr.Instance.Get<SkillExeCount>();
            default:
                SLogger.Error("unsupported skill type");
                return null;
        }
    }

    private void ReleaseOldExe()
    {
        var old = mOldExeSkill;
        // The field is emptied first, as releasing may lead back into ChangeExeSkill, which must
        // not find the same executor and recycle it twice.
        mOldExeSkill = null;
        Recycle(old);
    }

    private static void Recycle(SkillExeBase? exe)
    {
        exe?.Release();
        ClassPoolMgr.Instance.Return(exe);
    }

    private void RunOnOwner(int groupId)
    {
        // Ids below 1 mean no group. The owner is both trigger and target; if it has left the
        // world, nothing runs.
        if (groupId >= 1 && OwnerHandle.Get<Entity>() is { } owner)
        {
            SkillEffectGroup.DoEffectGroup(groupId, owner, new TargetParam(OwnerHandle, 0), owner.transform.Position);
        }
    }
}
