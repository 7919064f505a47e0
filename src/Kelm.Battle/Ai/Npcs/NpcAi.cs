/*
 * Runs the part of an NPC's AI that its kinds share. A derived Init calls Start to register the
 * tick and load the settings, may subscribe to taunts, statuses and AI events, and then starts a
 * tree. Tick gathers frame time and, at each CheckInterval, lets the events run and steps the
 * tree, which calls back through the agent. Searches and taunts both set the target through
 * SetTarget, and Reset blanks the object for its next owner.
 */
namespace Kelm.Battle;

/// <summary>What the AI of every NPC has: a row of settings, a tree stepped at intervals, a target and a current skill.</summary>
public abstract partial class NpcAi : EntityComponent
{
    private const int CheckInterval = 300;
    private const int RunOrderInterval = 500;

    /// <summary>
    /// Keeps Settings from being null before Start and after Reset. All instances share it, so it
    /// must not be written to.
    /// </summary>
    private static readonly MonsterAiProp sNoSettings = new();

    private int mIntervalElapse;
    private int mLastSearchTargetTime;
    private int mLastStartRunToPursueTime;
    private ObjHandle mTauntTarget;
    private AiEvent? mAiEvent;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<Entity, Entity?>? mOnDead;
    private Action<ObjHandle>? mOnAddTauntTarget;
    private Action? mOnClearTauntTarget;
    private Action<ObjHandle, bool, CharStatusType>? mOnStatusChange;
    private Action<int>? mOnEventCastSkill;
    private Action<int>? mOnEventChangeSkillList;
    private Action<ObjHandle, int>? mOnHealthChange;

    protected abstract IAgent Agent { get; }
    protected MonsterAiProp Settings { get; private set; } = sNoSettings;
    protected ObjHandle TargetHandle { get; private set; }
    protected bool StopBattleFlag { get; private set; }
    protected bool IsTaunted => !mTauntTarget.IsDefault();

    public virtual bool IsTargetValid() => GetValidTarget() is not null;

    /// <summary>
    /// The comparison is strict, so without a sub-skill the range is 0 and nothing lies within it.
    /// </summary>
    public virtual bool IsTargetInAttackRange() =>
        GetValidTarget() is { } target
        && entity.SqrDistanceTo(target) < CharacterQueries.SqrLength(GetCurSubSkillProp()?.AiRange ?? 0);

    /// <summary>
    /// While fighting is stopped the interval never ends, which holds off callers that wait for it.
    /// </summary>
    public bool InSearchInterval() =>
        StopBattleFlag || BattleTimer.CombatTime - mLastSearchTargetTime < Settings.SearchInterval;

    public override void Reset()
    {
        Agent.Unload();
        ClassPoolMgr.Instance.Return(mAiEvent);
        mAiEvent = null;
        Settings = sNoSettings;
        TargetHandle = mTauntTarget = default;
        StopBattleFlag = false;
        mIntervalElapse = mLastSearchTargetTime = mLastStartRunToPursueTime = 0;
        mSkillListId = CurSkillId = mPriorityCastSkillId = mLastSelectSkillTime = mLastAttackTime = 0;
    }

    /// <summary>Starts the tick and reads the row; without one the NPC stays without decisions.</summary>
    protected bool Start(int id)
    {
        entity.RegisterTick(mTick ??= Tick);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        if (Table.Instance.GetMonsterAiProp(id) is not { } settings)
        {
            SLogger.ErrorFormat("AiProp is null. id:{0}", id);
            return false;
        }
        Settings = settings;
        mSkillListId = settings.SkillListId;
        // Gives the range and target tests a skill before the first SelectSkill, if the list has a
        // normal attack. SkillList looks up mSkillListId, so that must be set first.
        CurSkillId = SkillList.NormalAttack;
        return true;
    }

    protected void HeedTauntAndStopBattle()
    {
        entity.charTaunt.OnSetTarget.Add(mOnAddTauntTarget ??= OnAddTauntTarget);
        entity.charTaunt.OnClearTarget.Add(mOnClearTauntTarget ??= OnClearTauntTarget);
        entity.charStatus.OnStatusChange.Add(mOnStatusChange ??= OnStatusChange);
    }

    protected void StartAiEvents()
    {
        if (Settings.AiEventGroupId <= 0)
        {
            return;
        }

        var events = ClassPoolMgr.Instance.Get<AiEvent>();
        // A group that fails to load goes straight back to the pool; mAiEvent stays null and later
        // triggers do nothing.
        if (!events.Init(Settings.AiEventGroupId))
        {
            ClassPoolMgr.Instance.Return(events);
            return;
        }
        mAiEvent = events;
        events.OnCastSkill.Add(mOnEventCastSkill ??= OnEventCastSkill);
        events.OnChangeSkillList.Add(mOnEventChangeSkillList ??= OnEventChangeSkillList);
        entity.charData.OnHealthChange.Add(mOnHealthChange ??= OnHealthChange);
    }

    protected virtual void Tick()
    {
        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse < CheckInterval)
        {
            return;
        }

        // The excess is dropped, not carried over. Frames of 50 give a step every sixth frame, at
        // 300; frames of 70 give one every fifth, at 350, and the 50 left over is lost.
        mIntervalElapse = 0;
        BeforeStep();
        // Events run before the step, so a skill or list they force is in place when the tree
        // decides.
        mAiEvent?.Tick();
        Agent.Step();
    }

    protected virtual void BeforeStep() { }

    protected Entity? GetValidTarget() => TargetHandle.GetLiving();

    /// <summary>Restarts the search interval, and answers the sub-skill to search with unless a taunt holds the target.</summary>
    protected SubSkillProp? BeginSearch()
    {
        // Stamped even if a taunt then prevents the search, so the next attempt waits a full
        // interval.
        mLastSearchTargetTime = BattleTimer.CombatTime;
        return IsTaunted ? null : GetCurSubSkillProp();
    }

    protected Entity? FindTarget(SubSkillProp subSkill) => BattleUtil.FindTargetWithinSearchRange(entity, subSkill, 0);

    /// <summary>Counts as a new target for the AI events even when it is the same one.</summary>
    protected bool SetTarget(ObjHandle handle)
    {
        if (StopBattleFlag || handle.GetLiving() is null)
        {
            return false;
        }

        TargetHandle = handle;
        OnTargetSet();
        mAiEvent?.Trigger(AiEventType.NewTarget, 0);
        return true;
    }

    protected virtual void OnTargetSet() { }

    /// <summary>
    /// Leaves mTauntTarget as it is, unlike OnClearTauntTarget.
    /// </summary>
    protected void ClearTarget() => TargetHandle = default;

    protected bool IsRunOrderDue() => IsRunOrderDue(ref mLastStartRunToPursueTime);

    /// <summary>Rations path searches: true, with a new stamp, when the last order is old enough.</summary>
    protected static bool IsRunOrderDue(ref int lastOrderTime)
    {
        // At exactly 500 the order is not yet due.
        if (BattleTimer.CombatTime - lastOrderTime <= RunOrderInterval)
        {
            return false;
        }

        lastOrderTime = BattleTimer.CombatTime;
        return true;
    }

    private void OnDead(Entity dead, Entity? killer) => Agent.IsActive = false;

    /// <summary>
    /// The event gets the current percentage, not the health value passed in.
    /// </summary>
    private void OnHealthChange(ObjHandle handle, int health) =>
        mAiEvent?.Trigger(AiEventType.LifeLessLessThan, entity.charData.HealthPercent);

    private void OnAddTauntTarget(ObjHandle source)
    {
        if (StopBattleFlag)
        {
            return;
        }

        // Recorded before SetTarget, which may fire an event that changes the skill. A lane
        // soldier then searches at once, and without the taunt on record that search could replace
        // the source.
        mTauntTarget = source;
        SetTarget(source);
    }

    private void OnClearTauntTarget() => TargetHandle = mTauntTarget = default;

    private void OnStatusChange(ObjHandle handle, bool isAdd, CharStatusType type)
    {
        if (type != CharStatusType.StopBattleTag)
        {
            return;
        }

        // Adding the tag drops both target and taunt. Removing it only lifts the ban, so a target
        // has to be found or set again.
        StopBattleFlag = isAdd;
        if (isAdd)
        {
            OnClearTauntTarget();
        }
    }
}
