/*
 * Plays one stage of a skill through at most one pooled SkillEffectExeUnit at a time. Init binds
 * the owner and the table row; CastSubSkill then picks an action by cast count, stores the aim and
 * lets ChangeExeUnit start a unit. Because the aim stays stored, ChangeExeUnit can switch actions
 * later in the same cast. Ticks and break queries go to the current unit, and Break gives it back
 * to the pool.
 */
namespace Kelm.Battle;

/// <summary>One cast of one stage of a skill: its aim and the action timeline that plays it.</summary>
public sealed class SubSkill : IPoolObj
{
    private static readonly SubSkillProp NoRow = new();

    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private SubSkillProp mSubSkillProp = NoRow;
    private SkillEffectExeUnit? mExeUnit;
    private ObjHandle mOwnerHandle;
    private FPVector3 mForward;
    private FPVector3 mPosition;
    private ObjHandle mTargetHandle;
    private SkillType mSkillType = SkillType.All;

    /// <summary>Changes with every return to the pool, which an action's own effects can cause.</summary>
    private int mGeneration;

    public bool Running => mExeUnit?.Running ?? false;

    public bool Init(int subSkillId, ObjHandle ownerHandle, SkillType skillType)
    {
        mOwnerHandle = ownerHandle;
        if (Table.Instance.GetSubSkillProp(subSkillId) is not { } prop)
        {
            SLogger.ErrorFormat("SubSkillProp is null. id:{0}", subSkillId);
            return false;
        }
        mSubSkillProp = prop;
        mSkillType = skillType;
        return true;
    }

    public bool CastSubSkill(
        FPVector3 position,
        FPVector3 forward,
        ObjHandle targetHandle,
        int castCount,
        CastSkillEffectParam castSkillEffectParam
    )
    {
        var animationId = GetNextAniId(castCount);
        // Leaves before the aim is overwritten, so a refused cast does not disturb an action that
        // is still running.
        if (animationId == 0)
        {
            return false;
        }
        (mPosition, mForward, mTargetHandle) = (position, forward, targetHandle);
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
        return ChangeExeUnit(animationId);
    }

    /// <summary>Breaks the present action and starts another with the same aim.</summary>
    public bool ChangeExeUnit(int animationId)
    {
        // Read before Break, so that a Reset during it shows as a different number even if this
        // object is already in use again.
        var generation = mGeneration;
        Break();
        // Whoever listens to the break may have ended the cast, or started an action first.
        if (generation != mGeneration || mExeUnit is not null)
        {
            return false;
        }
        var unit = ClassPoolMgr.Instance.Get<SkillEffectExeUnit>();
        if (!unit.Init(animationId, mOwnerHandle, mSkillType))
        {
            ClassPoolMgr.Instance.Return(unit);
            return false;
        }
        // Stored before DoSkill, so that a Break raised while the action starts finds the unit.
        mExeUnit = unit;
        unit.DoSkill(mPosition, mForward, mTargetHandle, mCastSkillEffectParam);
        return true;
    }

    public void TickLogic() => mExeUnit?.TickLogic();

    public bool CanBreak(int otherPriority) => mExeUnit?.CanBreak(otherPriority) ?? true;

    public bool CanBreakByMove() => mExeUnit?.CanBreadByMove() ?? true;

    public void Break()
    {
        if (mExeUnit is not { } unit)
        {
            return;
        }
        // Cleared before Release, so that a nested Break stops at the check above and the unit is
        // returned once.
        mExeUnit = null;
        unit.Release();
        ClassPoolMgr.Instance.Return(unit);
    }

    public void Release() => Break();

    public void Reset()
    {
        mGeneration++;
        mSubSkillProp = NoRow;
        // Drops the reference without returning the unit; Release must run first for that.
        mExeUnit = null;
        mCastSkillEffectParam.Reset();
        mOwnerHandle = mTargetHandle = default;
        mPosition = mForward = FPVector3.Zero;
        mSkillType = SkillType.All;
    }

    private int GetNextAniId(int castCount)
    {
        var actions = mSubSkillProp.ActionId;
        if (actions.Count == 0)
        {
            SLogger.ErrorFormat("动作列表为空, SubSkillId:{0}", mSubSkillProp.SubSkillId);
            return 0;
        }
        // Wraps around: with 3 actions, counts 0, 1, 2, 3 pick entries 0, 1, 2, 0. The count must
        // not be negative.
        return actions[castCount % actions.Count];
    }
}
