/*
 * Turns a table row of frame-stamped points into status flags, sounds and effect groups on the
 * owner, at a speed that may follow attack speed. Init loads the row, DoSkill starts the run and
 * tries the first point at once, and TickLogic then moves one battle frame at a time until the
 * frame passes TotalFrame or Break stops it. Moving to a point takes back the previous point's
 * flags before giving its own. Status changes and effects may recycle the object in the middle of
 * a method, so the steps compare mGeneration and hold in locals what they need afterwards.
 */
namespace Kelm.Battle;

/// <summary>Plays one action's timeline: fires its points in order and says whether it may be interrupted.</summary>
public sealed class SkillEffectExeUnit : IPoolObj
{
    private const int NoPoint = -1;
    private const int NeverInterrupted = 0;
    private const int AlwaysInterrupted = -1;

    private static readonly SkillEffectExeProp NoRow = new();
    private static readonly CharStatusType[] MobileFlags = [CharStatusType.MobileSkill, CharStatusType.CastRecover];
    private static readonly CharStatusType[] RecoverFlags =
    [
        CharStatusType.CastRecover,
        CharStatusType.DisableMove,
        CharStatusType.DisableTurn,
    ];

    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private SkillEffectExeProp mSkillEffectExeProp = NoRow;
    private int mExePointIndex = NoPoint;
    private int mCurAniFrame;
    private ObjHandle mOwnerHandle;
    private FPVector3 mPosition;
    private FPVector3 mForward;
    private ObjHandle mTargetHandle;
    private FP mSpeedRate;
    private FP mAniSpeed;
    private FP mDefaultAttackSpeed;
    private SkillType mSkillType = SkillType.All;

    // Any change of the owner's flags can set off effects that break this action and recycle this object. So the
    // flags given so far are counted, and each step checks that the generation is still its own.
    private CharStatusType[]? mPointFlags;
    private int mFlagsGiven;
    private int mGeneration;

    public bool Running { get; private set; }

    /// <summary>Battle frames since the start. Setting it moves the action's own frame along.</summary>
    public int FrameElapse
    {
        get;
        set
        {
            field = value;
            // With an animation rate of 30, a battle rate of 15 and a speed of 1.5, battle frame 4
            // gives 4 * 30 / 15 * 1.5 = animation frame 12. It is worked out from the whole
            // elapsed count, so the cut to int does not add up over frames.
            mCurAniFrame = (int)(value * BattleTimer.AnimationFrameRate / BattleTimer.FrameRate * mSpeedRate);
        }
    }

    private Entity? Owner => mOwnerHandle.Get<Entity>();
    private RepeatedField<EffectExeArray> Points => mSkillEffectExeProp.EffectExeArray;
    /// <summary>
    /// Until the first point fires the priority is 0, which CanBreak refuses to every rival.
    /// </summary>
    private int CurPriority => mExePointIndex == NoPoint ? NeverInterrupted : Points[mExePointIndex].Priority;

    /// <summary>
    /// False only when the row is missing. A missing owner still gives true: mDefaultAttackSpeed is
    /// then 0 from Reset, Haste falls back to 1, and later uses of Owner test for null.
    /// </summary>
    public bool Init(int animationId, ObjHandle ownerHandle, SkillType skillType)
    {
        mOwnerHandle = ownerHandle;
        mSkillType = skillType;
        if (Table.Instance.GetSkillEffectExeProp(animationId) is not { } prop)
        {
            SLogger.ErrorFormat("SkillFrameProp is null. id:{0}", animationId);
            return false;
        }
        mSkillEffectExeProp = prop;
        mAniSpeed = prop.SpeedRate / FP._100;
        if (Owner is not { } owner)
        {
            SLogger.Error("SkillCaster is null!");
            return true;
        }
        // Scaled by 1000 to match AttackSpeed, which Haste divides by it: a default of 1.2 becomes
        // 1200, and an AttackSpeed of 1800 then plays at 1.5.
        mDefaultAttackSpeed = owner.charModel.GetDefaultAttackSpeed() * 1000;
        if (mDefaultAttackSpeed == FP._0)
        {
            SLogger.Error("SkillCaster defaultAttackSpeed is zero!");
        }
        return true;
    }

    public bool DoSkill(
        FPVector3 position,
        FPVector3 forward,
        ObjHandle targetHandle,
        CastSkillEffectParam castSkillEffectParam
    )
    {
        if (Running)
        {
            return false;
        }
        (mPosition, mForward, mTargetHandle) = (position, forward, targetHandle);
        mExePointIndex = NoPoint;
        FrameElapse = 0;
        // Set before ChangeState, which may break this action: Break does nothing unless Running
        // is true.
        Running = true;
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);

        var (owner, generation) = (Owner, mGeneration);
        owner?.charState?.ChangeState(CharStateType.Skill);
        if (generation != mGeneration)
        {
            // Still true, since the action did start. The rest is skipped because the fields no
            // longer belong to this run.
            return true;
        }
        mSpeedRate = mAniSpeed * Haste(owner);
        SyncMgr.Instance.SyncPlayCharAni(mOwnerHandle.inner_id, mSkillEffectExeProp.Name, mSpeedRate.AsFloat);
        CheckAndExeEffectPoint();
        return true;
    }

    public void TickLogic()
    {
        if (Running)
        {
            FrameElapse++;
            CheckAndExeEffectPoint();
        }
    }

    /// <summary>
    /// At a point of priority 3, a rival of 4 may break in and a rival of 3 may not. Break itself
    /// makes no such test, so callers ask here first.
    /// </summary>
    public bool CanBreak(int otherPriority) =>
        !Running
        || CurPriority == AlwaysInterrupted
        || (CurPriority != NeverInterrupted && CurPriority < otherPriority);

    public bool CanBreadByMove() => !Running || CurPriority == AlwaysInterrupted;

    public void Break()
    {
        if (Running && Stop())
        {
            Owner?.charSkill?.OnBreakSubSkill.Invoke();
        }
    }

    /// <summary>
    /// Has to come before the return to the pool: Reset forgets the given flags without taking them
    /// from the owner.
    /// </summary>
    public void Release() => Break();

    public void Reset()
    {
        // Counts on and is not zeroed, so a method still waiting on a call can tell that its run
        // is over even if the object is already in use again.
        mGeneration++;
        mSkillEffectExeProp = NoRow;
        mExePointIndex = NoPoint;
        mOwnerHandle = mTargetHandle = default;
        mPosition = mForward = FPVector3.Zero;
        mSpeedRate = mAniSpeed = mDefaultAttackSpeed = FP._0;
        FrameElapse = 0;
        mCastSkillEffectParam.Reset();
        mSkillType = SkillType.All;
        mPointFlags = null;
        mFlagsGiven = 0;
        Running = false;
    }

    // The speed is fixed for the whole action, so one that began at 0 would never end.
    private FP Haste(Entity? owner) =>
        mSkillType == SkillType.Normal
        && mDefaultAttackSpeed != FP._0
        && owner?.charProperty.AttackSpeed is int speed and > 0
            ? speed / mDefaultAttackSpeed
            : FP._1;

    // At most one point fires a frame, so points that share a frame fire one battle frame apart.
    private void CheckAndExeEffectPoint()
    {
        // The end is tested first: with a TotalFrame of 30, a point can still fire at frame 30,
        // but one still waiting at frame 31 is dropped.
        if (mCurAniFrame > mSkillEffectExeProp.TotalFrame)
        {
            FinishSubSkillItem();
        }
        else if (mExePointIndex + 1 < Points.Count && mCurAniFrame >= Points[mExePointIndex + 1].Frame)
        {
            // The index moves on before the point runs, so priority checks made from within its
            // effects read this point.
            ExeSkillEffectPoint(Points[++mExePointIndex]);
        }
    }

    private void ExeSkillEffectPoint(EffectExeArray point)
    {
        // The flags are swapped first so that the effects meet the new ones. The effects come last
        // because they may recycle this object.
        if (!UninstallStatus() || !InstallStatus(point))
        {
            return;
        }
        if (point.SoundId > 0)
        {
            SyncMgr.Instance.SyncPlaySkillEffectSound(mOwnerHandle.inner_id, point.SoundId);
        }
        if (Owner is { } owner)
        {
            // The target was chosen at the start and may be gone by now, in which case an empty
            // handle is passed.
            var target = new TargetParam(mTargetHandle.IsValid<Entity>() ? mTargetHandle : default, 0);
            SkillEffectGroup.DoEffectGroupWithPositionAndForwardForSkill(
                point.EffectGroupId,
                owner,
                target,
                mPosition,
                mForward,
                mCastSkillEffectParam
            );
        }
    }

    private void FinishSubSkillItem()
    {
        if (Stop())
        {
            Owner?.charMovement?.StartIdle();
        }
    }

    /// <summary>False when the action was recycled meanwhile.</summary>
    private bool Stop()
    {
        // After a recycle Reset has already cleared the fields below, and writing them could stop
        // the action of a new user.
        if (!UninstallStatus())
        {
            return false;
        }
        Running = false;
        mExePointIndex = NoPoint;
        return true;
    }

    /// <summary>False when the action was recycled meanwhile.</summary>
    private bool InstallStatus(EffectExeArray point)
    {
        if (Owner?.charStatus is not { } status)
        {
            return true;
        }
        var generation = mGeneration;
        // Stored before the first flag is given, so an UninstallStatus called from within
        // AddStatus finds the counted ones. The default is an empty array, not null, so that the
        // Common notice sent below is still withdrawn later.
        var flags = mPointFlags = (ActionStatusType)point.AddStateFlag switch
        {
            ActionStatusType.MobileSkill => MobileFlags,
            ActionStatusType.CastRecover => RecoverFlags,
            _ => [],
        };
        foreach (var flag in flags)
        {
            status.AddStatus(flag);
            if (generation != mGeneration)
            {
                // This flag was not counted yet, so the nested UninstallStatus missed it. If
                // RecoverFlags is interrupted at DisableMove, the count is 1: CastRecover was
                // taken back there, DisableMove goes here, and DisableTurn is not given.
                status.SubStatus(flag);
                return false;
            }
            mFlagsGiven++;
        }
        if (mSkillType == SkillType.Common)
        {
            SyncMgr.Instance.SyncCommonSkillCastRecover(mOwnerHandle.inner_id, true);
        }
        return true;
    }

    /// <summary>False when the action was recycled meanwhile.</summary>
    private bool UninstallStatus()
    {
        // Copied and cleared before the first SubStatus, so a nested call finds null and takes no
        // flag back twice. The loop runs to its end even after a recycle, because the remaining
        // flags are still on the owner.
        var (flags, given, skillType, generation) = (mPointFlags, mFlagsGiven, mSkillType, mGeneration);
        (mPointFlags, mFlagsGiven) = (null, 0);
        if (flags is null || Owner is not { charStatus: { } status } owner)
        {
            return true;
        }
        for (var i = 0; i < given; i++)
        {
            status.SubStatus(flags[i]);
        }
        if (skillType == SkillType.Common)
        {
            SyncMgr.Instance.SyncCommonSkillCastRecover(owner.Eid, false);
        }
        return generation == mGeneration;
    }
}
