/*
 * Runs a timed effect from Init through an optional delay, repeated interval hits and one finish.
 * Init copies the row and settings into the object and enters the first phase; the owner then
 * drives everything through Tick. At each interval a search fills mTargets, which is narrowed in
 * place by the repeat, limit and enter rules before the effect group runs on what is left. Groups
 * and events can send this object back to the pool in mid-call, so mGeneration is compared around
 * them. Before the object goes back, Release must hand over the shape, because Reset only drops
 * the reference.
 */
namespace Kelm.Battle;

/// <summary>
/// The timed hits of a magic or a moved character: after a delay, a search and an effect group at every interval,
/// and another group at the end. Its owner ticks it, and subscribes before <see cref="Init"/>.
/// </summary>
public sealed class DurationEffect : IPoolObj
{
    private static readonly DurationEffectProp NoRow = new();

    /// <summary>
    /// Handles hit so far in the whole life of the effect, kept only when the row forbids repeats.
    /// </summary>
    private readonly List<ObjHandle> mIntervalTriggeredTargets = new(10);
    private readonly List<TargetParam> mTargets = new(10);
    /// <summary>
    /// Handles found at the previous interval, after the limit was applied; the Enter rule compares
    /// the new search with them.
    /// </summary>
    private readonly List<ObjHandle> mPreIntervalTargets = new(10);
    private readonly List<int> mTmpList = new(10);
    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private bool enable;
    private Entity? entity;
    private ObjHandle mTrigger;
    private DurationEffectProp mDurationEffectProp = NoRow;
    private ShapeGroup? mShapeGroup;

    // Where the owner stood and faced when the shape was last laid. A moving owner lays it every frame but it is
    // searched only at the intervals, so it is made from these when a search needs it.
    private FPVector2 mShapePosition;
    private FPVector2 mShapeFacing;
    private bool mShapeMoved;
    private int mElapse;
    private int mLifeTime;
    private EDurationEffectState mState;
    private int mIntervalElapse;
    private int mIntervalTakeCount;
    private bool mIsOverIntervalTackCout;

    /// <summary>Changes with every return to the pool, which this effect's own groups can cause.</summary>
    private int mGeneration;

    // The three phase events carry the row's id.
    public BTEvent<int> OnDoDelay { get; } = new();
    public BTEvent<int> OnDoInterval { get; } = new();
    public BTEvent<int> OnDoFinish { get; } = new();

    /// <summary>As many targets were taken as the row allows.</summary>
    public BTEvent OnOverIntervalTackCout { get; } = new();

    /// <summary>
    /// Returns false when the table has no such row, before any field is changed, so the effect
    /// stays disabled and holds no shape. The elapsed counters are not set here but rely on Reset
    /// having zeroed them. leftTime counts from this call and so includes the delay.
    /// </summary>
    public bool Init(int Id, int leftTime, ObjHandle trigger, Entity owner, CastSkillEffectParam? castSkillEffectParam)
    {
        if (Table.Instance.GetDurationEffectProp(Id) is not { } prop)
        {
            SLogger.ErrorFormat("DurationEffectProp is null. id:{0}", Id);
            return false;
        }
        enable = true;
        mLifeTime = leftTime;
        entity = owner;
        mTrigger = trigger;
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
        mDurationEffectProp = prop;
        // Needs mDurationEffectProp, so it follows the assignment above; it must also come before
        // the first phase so that the first search has a place to look.
        LayShapeGroup(owner);
        if (prop.Delay != 0)
        {
            DoDelay();
        }
        else
        {
            DoInterval();
        }
        return true;
    }

    public void Tick()
    {
        if (!enable)
        {
            return;
        }
        // A hit below may return this object to the pool. Reset then leaves mElapse and mLifeTime
        // both at 0, which would pass the lifetime test, and the object may already serve another
        // owner, so the finish is skipped when the generation has changed.
        var generation = mGeneration;
        mElapse += BattleTimer.DeltaTime;
        // The two phases exclude each other within a tick: when the delay ends here, the first hit
        // waits for the next tick.
        if (mState == EDurationEffectState.Interval)
        {
            TickInterval();
        }
        else if (mState == EDurationEffectState.Delay)
        {
            TickDelay();
        }
        if (generation == mGeneration && mElapse >= mLifeTime)
        {
            enable = false;
            DoFinish();
        }
    }

    /// <summary>Lays the search shape anew, after the owner has moved or turned.</summary>
    public void UpdateShapeGroup()
    {
        if (entity is not null)
        {
            LayShapeGroup(entity);
        }
    }

    /// <summary>
    /// Can be called by the owner ahead of time or by Tick at the end of the lifetime; the state
    /// check lets only the first call through.
    /// </summary>
    public void DoFinish()
    {
        if (mState == EDurationEffectState.Finish || entity is null)
        {
            return;
        }
        // Set before the group runs, so that a call coming back here from the group ends at the
        // check above.
        mState = EDurationEffectState.Finish;
        var generation = mGeneration;
        DoFinishSkillEffect(entity);
        // If the group returned this object to the pool, its row and listeners are gone and the
        // event must not be sent.
        if (generation == mGeneration)
        {
            OnDoFinish.Invoke(mDurationEffectProp.Id);
        }
    }

    public void Release()
    {
        ClassPoolMgr.Instance.Return(mShapeGroup);
        mShapeGroup = null;
    }

    public void Reset()
    {
        mGeneration++;
        enable = mIsOverIntervalTackCout = false;
        entity = null;
        mTrigger = default;
        mDurationEffectProp = NoRow;
        mShapeGroup = null;
        mShapePosition = mShapeFacing = default;
        mShapeMoved = false;
        mElapse = mLifeTime = mIntervalElapse = mIntervalTakeCount = 0;
        mState = EDurationEffectState.None;
        mIntervalTriggeredTargets.Clear();
        mTargets.Clear();
        mPreIntervalTargets.Clear();
        mTmpList.Clear();
        mCastSkillEffectParam.Reset();
        OnDoDelay.Clear();
        OnDoInterval.Clear();
        OnDoFinish.Clear();
        OnOverIntervalTackCout.Clear();
    }

    /// <summary>
    /// Only records position and facing, which is cheap enough for each move. A row without a
    /// decision box, or one that searches Self, needs no shape and leaves mShapeMoved false.
    /// </summary>
    private void LayShapeGroup(Entity owner)
    {
        var prop = mDurationEffectProp;
        if (prop.DecisionBoxId == 0 || prop.SearchType == DurationEffectSearchType.Self)
        {
            return;
        }
        var transform = owner.transform;
        (mShapePosition, mShapeFacing) = (transform.Position.XZ, transform.Rotation.XZ);
        mShapeMoved = true;
    }

    /// <summary>The search shape where the owner stood when it was last laid.</summary>
    private ShapeGroup? LaidShapeGroup()
    {
        if (mShapeMoved)
        {
            // Clearing the flag lets later searches reuse the shape until the owner moves again;
            // ten moves between two hits cost one build.
            mShapeMoved = false;
            ClassPoolMgr.Instance.Return(mShapeGroup);
            mShapeGroup = ShapeUtil.CreateShapeGroup(
                mDurationEffectProp.DecisionBoxId,
                mShapePosition,
                mShapeFacing.Normalized
            );
        }
        // Null when no shape was ever laid; the search then finds no one.
        return mShapeGroup;
    }

    private void DoDelay()
    {
        mState = EDurationEffectState.Delay;
        OnDoDelay.Invoke(mDurationEffectProp.Id);
    }

    private void DoInterval()
    {
        mState = EDurationEffectState.Interval;
        // The first hit falls on the next tick.
        mIntervalElapse = mDurationEffectProp.Interval;
        OnDoInterval.Invoke(mDurationEffectProp.Id);
    }

    private void TickDelay()
    {
        if (mElapse >= mDurationEffectProp.Delay)
        {
            DoInterval();
        }
    }

    /// <summary>
    /// Hits at most once per tick and carries the remainder over. With an interval of 500 and ticks
    /// of 33, the counter starts at 500, reaches 533 on the first tick, hits and keeps 33; the next
    /// hit comes 15 ticks later, at 528.
    /// </summary>
    private void TickInterval()
    {
        if (mIsOverIntervalTackCout)
        {
            return;
        }
        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse >= mDurationEffectProp.Interval)
        {
            mIntervalElapse -= mDurationEffectProp.Interval;
            DoIntervalSkillEffect();
        }
    }

    /// <summary>
    /// Needs a group, an owner and a caster that still resolves from mTrigger; otherwise the
    /// interval passes without a search.
    /// </summary>
    private void DoIntervalSkillEffect()
    {
        var groupId = mDurationEffectProp.IntervalSkillEffectGroupId;
        if (groupId == 0 || entity is not { } owner || mTrigger.Get<Entity>() is not { } caster)
        {
            return;
        }
        SearchDurationTarget(caster);
        if (mTargets.Count == 0)
        {
            // With nobody inside, the memory is emptied, so a target that comes back later counts
            // as entering again.
            mPreIntervalTargets.Clear();
            return;
        }
        // The order matters: targets already hit must not use up the limit, and the Enter rule has
        // to compare the list as the limit left it.
        DealTargetRepeat();
        ClampTargetCount();
        DealTargetEnter();
        if (mTargets.Count > 0)
        {
            SkillEffectGroup.DoEffectGroupMultiTargetForSkill(
                groupId,
                caster,
                mTargets,
                owner.transform.Position,
                mCastSkillEffectParam
            );
        }
    }

    private void SearchDurationTarget(Entity caster)
    {
        var prop = mDurationEffectProp;
        mTargets.Clear();
        if (prop.SearchType == DurationEffectSearchType.Self)
        {
            // Self means the caster behind mTrigger, not the entity that carries this effect.
            mTargets.Add(new TargetParam(caster.handle, 0));
        }
        else if (prop.SearchType == DurationEffectSearchType.Search && LaidShapeGroup() is { } shapeGroup)
        {
            TargetSearcher.CommonSearchTarget(
                shapeGroup,
                prop.TargetData,
                prop.SearchTargetInfo,
                caster,
                includeDead: false,
                checkView: false,
                onlyCheckGrassView: false,
                includeImmuneSelect: false,
                mTargets,
                mCastSkillEffectParam.castSearchTargetMode
            );
        }
    }

    private void DealTargetRepeat()
    {
        if (mDurationEffectProp.IntervalTargetRepeat)
        {
            return;
        }
        // Runs backwards because RemoveAt shifts the later entries. A handle listed twice in one
        // search is also kept only once.
        for (var i = mTargets.Count - 1; i >= 0; i--)
        {
            if (mIntervalTriggeredTargets.Contains(mTargets[i].handle))
            {
                mTargets.RemoveAt(i);
            }
            else
            {
                mIntervalTriggeredTargets.Add(mTargets[i].handle);
            }
        }
    }

    private void ClampTargetCount()
    {
        var limit = mDurationEffectProp.IntervalTakeCount;
        if (limit < 1)
        {
            return;
        }
        // Stays above zero, because TickInterval stops searching once the limit is reached. With a
        // limit of 5, 3 already taken and 4 found, 2 are allowed, the last 2 are cut and the total
        // becomes 5, which raises the event. A limit below 1 means no limit.
        var allowed = limit - mIntervalTakeCount;
        if (mTargets.Count > allowed)
        {
            mTargets.RemoveRange(allowed, mTargets.Count - allowed);
        }
        mIntervalTakeCount += mTargets.Count;
        if (mIntervalTakeCount >= limit)
        {
            mIsOverIntervalTackCout = true;
            OnOverIntervalTackCout.Invoke();
        }
    }

    // Runs after the limit, so those who stay inside count against it although they are not hit again.
    private void DealTargetEnter()
    {
        if (mDurationEffectProp.DurationTriggerType != DurationTriggerType.Enter)
        {
            return;
        }
        mTmpList.Clear();
        // Indexes are collected from high to low, so the removals below do not shift those still
        // to come. If A and C were inside before and A, B and C are found now, indexes 2 and 0 are
        // removed and only B is hit.
        for (var i = mTargets.Count - 1; i >= 0; i--)
        {
            if (mPreIntervalTargets.Contains(mTargets[i].handle))
            {
                mTmpList.Add(i);
            }
        }
        // Refilled before the removals, so targets that stay inside are remembered for the next
        // interval too.
        mPreIntervalTargets.Clear();
        foreach (var target in mTargets)
        {
            mPreIntervalTargets.Add(target.handle);
        }
        foreach (var stayed in mTmpList)
        {
            mTargets.RemoveAt(stayed);
        }
    }

    /// <summary>
    /// Aims the group at the owner itself, with the trigger as caster. Without a group or a living
    /// handle to the caster nothing runs, yet DoFinish still sends its event.
    /// </summary>
    private void DoFinishSkillEffect(Entity owner)
    {
        var groupId = mDurationEffectProp.FinishSkillEffectGroupId;
        if (groupId != 0 && mTrigger.Get<Entity>() is { } caster)
        {
            SkillEffectGroup.DoEffectGroupForSkill(
                groupId,
                caster,
                new TargetParam(owner.handle, 0),
                owner.transform.Position,
                mCastSkillEffectParam
            );
        }
    }
}
